/*
 * Renders each catalogue recipe to WAV bytes, which Generate writes to disk and Check compares
 * with the files already there. Check renders everything again rather than storing hashes, so it
 * relies on a recipe giving identical bytes on each run.
 */
using SoundSynth.Sounds;

namespace SoundSynth;

/// <summary>Writes every sound of the game, or checks that a folder holds exactly what the recipes make.</summary>
public static class SoundTool
{
    /// <summary>
    /// Creates the folder if needed and overwrites files of the same name; other files stay.
    /// </summary>
    public static void Generate(string directory, TextWriter log)
    {
        Directory.CreateDirectory(directory);
        foreach (var recipe in SoundCatalog.All)
        {
            byte[] bytes = Mastering.Encode(recipe);
            File.WriteAllBytes(Path.Combine(directory, recipe.Name + ".wav"), bytes);
            log.WriteLine($"{recipe.Name}.wav  {bytes.Length} bytes");
        }
    }

    /// <summary>Returns the names of sounds whose file in <paramref name="directory"/> is missing or differs.</summary>
    public static IReadOnlyList<string> Check(string directory, TextWriter log)
    {
        var stale = new List<string>();
        foreach (var recipe in SoundCatalog.All)
        {
            string path = Path.Combine(directory, recipe.Name + ".wav");
            byte[] expected = Mastering.Encode(recipe);
            if (!File.Exists(path))
            {
                stale.Add(recipe.Name);
                log.WriteLine($"missing: {recipe.Name}.wav");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(expected))
            {
                stale.Add(recipe.Name);
                log.WriteLine($"differs: {recipe.Name}.wav");
            }
        }
        // A missing folder has already had each sound reported missing; listing it would throw.
        if (Directory.Exists(directory))
        {
            var known = SoundCatalog.All.Select(r => r.Name + ".wav").ToHashSet(StringComparer.Ordinal);
            // Sorted because the file system guarantees no order, which keeps the log repeatable.
            foreach (string file in Directory.GetFiles(directory, "*.wav").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal))
            {
                // Extra files are only logged, not added to the result, so they do not make the
                // check fail.
                if (!known.Contains(file))
                    log.WriteLine($"note: {file} is made by no recipe");
            }
        }
        return stale;
    }
}
