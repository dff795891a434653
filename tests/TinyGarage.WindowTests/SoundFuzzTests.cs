using Raylib_cs;
using TinyGarage.Platform.Audio;
using TinyGarage.Tests.Hardening;

namespace TinyGarage.WindowTests;

/// <summary>
/// Mutated real sounds that the WAV check accepts are decoded by raylib's own reader from what the game's sound
/// device gives it (the format and samples alone, rebuilt by the check): a header the check let through that sent
/// the decoder past its data would crash here.
/// raylib is called from one thread at a time, and never beside the other raylib tests.
/// </summary>
[Collection(Support.RaylibCollection.Name)]
public class SoundFuzzTests
{
    [Fact]
    public void Every_mutated_sound_the_check_accepts_decodes_in_raylib_to_the_length_it_gave()
    {
        string root = Path.Combine(Game.GameProcess.RepositoryRoot, "content", "sounds");
        var files = Directory.GetFiles(root, "*.wav").Order(StringComparer.Ordinal)
            .Select(f => (Path.Combine("sounds", Path.GetFileName(f)), File.ReadAllBytes(f))).ToArray();
        string[] tokens = ["RIFF", "WAVE", "fmt ", "data", "LIST", "\0\0\0\0", "\u0010\0\0\0", "\u0001\0\u0002\0"];
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var outcome = ContentFuzz.Run(4_000_000, ContentFuzz.Cases(2_000), files, tokens, DecodesAsChecked, oneAtATime: true);
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("sounds through raylib"));
        Assert.True(outcome.Accepted > 100, $"only {outcome.Accepted} accepted");
    }

    [Fact]
    public void Every_sound_with_chunks_added_and_resized_the_check_accepts_decodes_in_raylib_to_the_length_it_gave()
    {
        string root = Path.Combine(Game.GameProcess.RepositoryRoot, "content", "sounds");
        var files = Directory.GetFiles(root, "*.wav").Order(StringComparer.Ordinal)
            .Select(f => (Path.Combine("sounds", Path.GetFileName(f)), File.ReadAllBytes(f))).ToArray();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var outcome = ContentFuzz.Run(8_000_000, ContentFuzz.Cases(1_000), files, [], DecodesAsChecked, oneAtATime: true, mutate: StructuredMutations.Sound);
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("sounds with chunks changed, through raylib"));
        Assert.True(outcome.Accepted > 100, $"only {outcome.Accepted} accepted");
    }

    private static void DecodesAsChecked(string name, byte[] bytes)
    {
        float length = WavInfo.Check(new MemoryStream(bytes, writable: false), name);
        var wave = Raylib.LoadWaveFromMemory(".wav", WavInfo.ForPlaying(new MemoryStream(bytes, writable: false), name));
        try
        {
            if (wave.SampleCount == 0 || wave.SampleRate == 0)
                throw new InvalidOperationException($"accepted ({length:0.000} s) but raylib decodes no sound");
            float decoded = (float)wave.SampleCount / wave.SampleRate;
            if (MathF.Abs(decoded - length) > 0.01f)
                throw new InvalidOperationException($"accepted as {length:0.000} s but raylib decodes {decoded:0.000} s");
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
