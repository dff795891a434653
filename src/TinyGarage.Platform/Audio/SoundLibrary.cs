/*
 * Builds a name-to-clip table from the WAV files directly inside one folder. One file that fails
 * its check makes Load throw, so no partly filled library is returned.
 */
namespace TinyGarage.Platform.Audio;

/// <summary>Every WAV file under content/sounds, by file name without extension, each checked whole (see <see cref="WavInfo"/>).</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);

    public static SoundLibrary Load(string soundRoot)
    {
        var library = new SoundLibrary();
        // A missing folder gives an empty library, so Find then returns null.
        if (!Directory.Exists(soundRoot))
            return library;
        foreach (string file in Directory.GetFiles(soundRoot, "*.wav").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            library._clips.Add(name, new AudioClip(name, file, WavInfo.ReadLength(file, Path.Combine("sounds", Path.GetFileName(file)))));
        }
        return library;
    }
}
