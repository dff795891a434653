/*
 * Runs the scene, picture and sound readers over mutated copies of the real files, and tests the
 * fuzz harness itself. Each fuzz test hands ContentFuzz.Run a first key, a case count, the
 * original files, tokens or a mutator, and a callback that reads one case. A callback that returns
 * accepts the case, and the outcome must then show no faults and over 100 cases both accepted and
 * refused. The remaining tests pin what the harness relies on: a key fixes its mutation, and a
 * slow case is judged again on its own.
 */
using SkiaSharp;
using Svg.Skia;
using TinyGarage.Game;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Hardening;

/// <summary>
/// A fuzz pass over the three content readers with mutations of the real files: each case is accepted or
/// refused with the content error, never anything else, within 2 s and 1 GB.
/// </summary>
public sealed class ContentFuzzTests
{
    private static readonly ComponentRegistry Registry = GameRegistry.Create();

    /// <summary>
    /// Directory.GetFiles promises no order, and a mutation is made from a key and this list, so
    /// the ordinal sort is needed for a key to give the same case on each run.
    /// </summary>
    private static IReadOnlyList<(string, byte[])> Files(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(TestGame.ContentRoot, folder), pattern, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(TestGame.ContentRoot, f), File.ReadAllBytes(f)))
            .ToArray();

    [Fact]
    public void Mutated_scene_files_are_read_or_refused_with_the_content_error()
    {
        // Pieces of YAML syntax and awkward values: 1e39 is beyond a float's range of about
        // 3.4e38, and 99999999999 beyond an int's 2,147,483,647.
        string[] tokens = ["[", "]", "{", "}", ": ", "\n", "\t", "- ", "&a ", "*a", "? ", "!!map ", "'", "\"", "-1", "-40", "1e39",
            ".nan", "99999999999", "~", "null", "children: [", "components: [{type: ", "#", "\0", "\u00ff", "%YAML 1.1\n", "---\n"];
        var outcome = ContentFuzz.Run(1_000, ContentFuzz.Cases(3_000), Files("scenes", "*.yaml"), tokens, (name, bytes) =>
        {
            // A new catalog for each case, so no case meets a scene added by an earlier one.
            var catalog = SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
            catalog.AddFromText(System.Text.Encoding.UTF8.GetString(bytes), name, Registry);
        });
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("scene parser"));
        // A run that refused everything would also have no faults, so both sides need a real share
        // of the cases.
        Assert.True(outcome.Refused > 100 && outcome.Accepted > 100, $"accepted {outcome.Accepted}, refused {outcome.Refused}: the mutations do not reach both sides");
    }

    [Fact]
    public void Mutated_pictures_are_read_or_refused_with_the_content_error_and_what_is_read_draws_fetching_nothing()
    {
        using var listener = new LoopbackListener();
        string outside = Path.Combine(Path.GetTempPath(), "tinygarage-fuzz-outside.txt");
        var outcome = ContentFuzz.Run(2_000_000, ContentFuzz.Cases(3_000), Files("art", "*.svg"), [], (name, bytes) =>
        {
            var size = SvgCheck.Check(bytes, name);
            // What the check lets through reaches the drawing library with none of the game's own switches off:
            // it holds nothing to fetch even for a library that would fetch anything.
            using var svg = new SKSvg();
            using var stream = new MemoryStream(bytes);
            // A null picture leaves nothing to draw; returning here ends the case without an
            // error.
            if (svg.Load(stream) is not { } drawing)
                return;
            float scale = 8f / ArtPicture.SvgUnitsPerWorldUnit;
            // Casting drops the fraction, so a width of a tenth of a world unit, 0.8 pixels at
            // this scale, would become 0; Max keeps the bitmap at least one pixel each way.
            int w = Math.Max(1, (int)(size.X * scale)), h = Math.Max(1, (int)(size.Y * scale));
            using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var canvas = new SKCanvas(bitmap);
            canvas.Scale(scale);
            canvas.DrawPicture(drawing);
        }, mutate: SvgMutator.For(listener.Url, outside));
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("picture reader"));
        Assert.True(outcome.Refused > 100 && outcome.Accepted > 100, $"accepted {outcome.Accepted}, refused {outcome.Refused}: the mutations do not reach both sides");
        // The mutator was given this listener's address, so a connection would mean that an
        // accepted picture made the library fetch.
        Assert.True(listener.Connections == 0, $"the drawing library connected to the loopback listener {listener.Connections} times");
    }

    [Fact]
    public void A_structure_aware_picture_mutation_is_made_from_its_key_alone()
    {
        var files = Files("art", "*.svg");
        var mutate = SvgMutator.For("http://127.0.0.1:9/x", "/tmp/x");
        Assert.Equal(mutate(2_000_123, files).Bytes, mutate(2_000_123, files).Bytes);
        Assert.NotEqual(mutate(2_000_123, files).Bytes, mutate(2_000_124, files).Bytes);
    }

    [Fact]
    public void Mutated_sounds_are_read_or_refused_with_the_content_error()
    {
        string[] tokens = ["RIFF", "WAVE", "fmt ", "data", "LIST", "\u00ff\u00ff\u00ff\u00ff", "\0\0\0\0", "\u0010\0\0\0", "\u0001\0\u0002\0"];
        var outcome = ContentFuzz.Run(3_000_000, ContentFuzz.Cases(3_000), Files("sounds", "*.wav"), tokens, (name, bytes) =>
        {
            float length = WavInfo.Check(new MemoryStream(bytes, writable: false), name);
            // Written as a negated range so that NaN, which fails both comparisons, is caught too.
            // The exception is not the content error, so it counts as a fault.
            if (!(length > 0 && length <= WavInfo.MaxSeconds))
                throw new InvalidOperationException($"accepted with a length of {length} s");
        });
        Assert.True(outcome.Faults.Count == 0, outcome.Describe("sound reader"));
        Assert.True(outcome.Refused > 100 && outcome.Accepted > 100, $"accepted {outcome.Accepted}, refused {outcome.Refused}: the mutations do not reach both sides");
    }

    [Fact]
    public void A_mutation_is_made_from_its_key_alone()
    {
        var files = Files("sounds", "*.wav");
        var first = ContentFuzz.Mutate(3_000_123, files, ["data"]);
        var again = ContentFuzz.Mutate(3_000_123, files, ["data"]);
        Assert.Equal(first.Name, again.Name);
        Assert.Equal(first.Bytes, again.Bytes);
        Assert.NotEqual(first.Bytes, ContentFuzz.Mutate(3_000_124, files, ["data"]).Bytes);
    }
    [Fact]
    public void A_case_slow_only_while_the_others_ran_passes_and_one_slow_every_time_fails()
    {
        var files = Files("sounds", "*.wav");
        // The callback sees only a name and bytes, so the two chosen cases are made beforehand and
        // recognised by content. Their keys are the 8th and 12th of the 40 that start at
        // 5,000,000.
        byte[] slowEveryTime = ContentFuzz.Mutate(5_000_007, files, ["data"]).Bytes;
        byte[] slowOnce = ContentFuzz.Mutate(5_000_011, files, ["data"]).Bytes;
        int slowOnceCalls = 0;
        var outcome = ContentFuzz.Run(5_000_000, 40, files, ["data"], (name, bytes) =>
        {
            // Only the first call with the slowOnce bytes sleeps past the limit; Interlocked keeps
            // the count right when cases run on several threads.
            if (bytes.AsSpan().SequenceEqual(slowEveryTime) || (bytes.AsSpan().SequenceEqual(slowOnce) && Interlocked.Increment(ref slowOnceCalls) == 1))
                Thread.Sleep(ContentFuzz.CaseLimit + TimeSpan.FromMilliseconds(200));
        });

        var fault = Assert.Single(outcome.Faults);
        Assert.StartsWith("key 5000007 ", fault);
        Assert.EndsWith("and again on its own", fault);
        // One slow call among the others and one quick repeat alone make two, which shows that the
        // case passed by being run again.
        Assert.Equal(2, slowOnceCalls);
    }
}
