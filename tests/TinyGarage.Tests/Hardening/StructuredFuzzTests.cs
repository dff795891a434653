/*
 * Runs the scene and sound readers over the cases made by StructuredMutations, using
 * ContentFuzz.Run to sort them into accepted, refused and faulty. Each callback first calls the
 * reader, whose content error ends a refused case; the checks after it therefore see accepted
 * input only. Those checks throw InvalidOperationException, which is not the content error and so
 * is reported as a fault.
 */
using TinyGarage.Game;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Hardening;

/// <summary>
/// A fuzz pass with mutations that know the files' structure (see <see cref="StructuredMutations"/>): scenes with
/// objects duplicated and nested, sounds with chunks added and resized. Each case is accepted or refused with the
/// content error within 2 s and 1 GB, and what is accepted keeps the limits: a scene's particle total, a sound
/// handed to the sound library as its format and samples alone.
/// </summary>
public sealed class StructuredFuzzTests
{
    private static readonly ComponentRegistry Registry = GameRegistry.Create();

    /// <summary>
    /// Sorted because the mutators pick a file by its index in this list, so a key needs the same
    /// order each time. Forward slashes keep the names alike on every system.
    /// </summary>
    private static IReadOnlyList<(string, byte[])> Files(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(TestGame.ContentRoot, folder), pattern)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(TestGame.ContentRoot, f).Replace('\\', '/'), File.ReadAllBytes(f)))
            .ToArray();

    [Fact]
    public void Scenes_with_objects_duplicated_and_nested_are_read_or_refused_and_what_is_read_keeps_the_limits()
    {
        var scenes = Files("scenes", "*.yaml");
        var outcome = ContentFuzz.Run(6_000_000, ContentFuzz.Cases(1_500), scenes, [], (name, bytes) =>
        {
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(text, name, Registry);
            // Counted from the text, apart from the parser, so the parser's own total is not taken
            // on trust. Two systems with no maxParticles and one with 5000 count as 100 + 100 +
            // 5000 = 5200.
            long held = StructuredMutations.ParticlesHeld(text);
            if (held > SceneParser.MaxSceneParticles)
                throw new InvalidOperationException($"accepted with {held} particles held at once");
        }, mutate: StructuredMutations.Scene);
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("scene parser, structured"));
        Assert.True(outcome.Refused > 100 && outcome.Accepted > 100, $"accepted {outcome.Accepted}, refused {outcome.Refused}: the mutations do not reach both sides");
    }

    [Fact]
    public void Sounds_with_chunks_added_and_resized_are_read_or_refused_and_what_is_read_is_played_as_checked()
    {
        var sounds = Files("sounds", "*.wav");
        var outcome = ContentFuzz.Run(7_000_000, ContentFuzz.Cases(3_000), sounds, [], (name, bytes) =>
        {
            float length = WavInfo.Check(new MemoryStream(bytes, writable: false), name);
            byte[] playing = WavInfo.ForPlaying(new MemoryStream(bytes, writable: false), name);
            long samples = WavInfo.Inspect(new MemoryStream(bytes, writable: false), name).DataBytes;
            // The most a file of format and samples alone can take: 12 bytes of RIFF header, an
            // 8-byte chunk header with up to 40 bytes of format, and 8 more before the samples.
            // With 1,000 bytes of samples that is 1,068, so a large extra chunk carried along
            // would go over it.
            if (playing.Length > bytes.Length || playing.Length > 12 + 8 + 40 + 8 + samples)
                throw new InvalidOperationException($"the sound library would be given {playing.Length} bytes of a {bytes.Length}-byte file with {samples} bytes of samples");
            // The rewritten sound goes through the same check again, and its length must match
            // exactly, with no tolerance.
            if (WavInfo.Check(new MemoryStream(playing), name) != length)
                throw new InvalidOperationException("the sound library would be given another length than the one checked");
        }, mutate: StructuredMutations.Sound);
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("sound reader, structured"));
        Assert.True(outcome.Refused > 100 && outcome.Accepted > 100, $"accepted {outcome.Accepted}, refused {outcome.Refused}: the mutations do not reach both sides");
    }

    [Fact]
    public void A_structured_mutation_is_made_from_its_key_alone()
    {
        var scenes = Files("scenes", "*.yaml");
        var sounds = Files("sounds", "*.wav");
        // Each side is built by a separate call, so state kept between calls or an unseeded choice
        // would show up as a difference.
        Assert.Equal(StructuredMutations.Scene(6_000_123, scenes).Bytes, StructuredMutations.Scene(6_000_123, scenes).Bytes);
        Assert.Equal(StructuredMutations.Sound(7_000_123, sounds).Bytes, StructuredMutations.Sound(7_000_123, sounds).Bytes);
        Assert.NotEqual(StructuredMutations.Sound(7_000_123, sounds).Bytes, StructuredMutations.Sound(7_000_124, sounds).Bytes);
    }
}
