/*
 * Picks writing or checking from the arguments and reports through the exit code: 0 for success, 1
 * for stale sounds, 2 for wrong usage.
 */
using SoundSynth;

const string usage = """
    usage: SoundSynth OUTPUT_DIR        write every sound as a WAV file into OUTPUT_DIR
           SoundSynth --check DIR       exit 1, naming them, if any sound in DIR is missing or differs
    """;

// A lone option such as --check falls through to the usage text instead of becoming a folder name.
if (args.Length == 1 && !args[0].StartsWith('-'))
{
    SoundTool.Generate(args[0], Console.Out);
    return 0;
}
if (args.Length == 2 && args[0] == "--check")
{
    var stale = SoundTool.Check(args[1], Console.Out);
    if (stale.Count == 0)
    {
        Console.WriteLine($"all sounds in {args[1]} are up to date");
        return 0;
    }
    Console.Error.WriteLine($"{stale.Count} sound(s) out of date: {string.Join(", ", stale)}");
    Console.Error.WriteLine("regenerate with: dotnet run --project tools/SoundSynth -- content/sounds");
    return 1;
}
Console.Error.WriteLine(usage);
return 2;
