/*
 * Runs the shipped content through the loaders, a renderer and the sound synthesizer, so that a
 * bad picture, sound or scene file fails here. Pictures are a theory with one case each:
 * Pictures() names them from the loaded art, and the test finds each again by that name, reads its
 * text and draws it. Sounds and scenes are checked in loops inside single facts, where the first
 * failure hides those after it. TestGame supplies the loaded art, sounds and scenes and the
 * content folder.
 */
using SkiaSharp;
using Svg.Skia;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

public class ContentTests
{
    /// <summary>
    /// Each case is a plain "collection/picture" string, so a failing picture is named in the test
    /// list. The test splits it at the slash, so neither name may contain one.
    /// </summary>
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var collection in TestGame.Art.Collections)
        {
            foreach (var picture in collection.Pictures)
                data.Add($"{collection.Name}/{picture.Name}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryPictureIsAnSvgThatRasterisesToSomethingVisible(string name)
    {
        var (collection, pictureName) = (name.Split('/')[0], name.Split('/')[1]);
        var picture = TestGame.Art.Find(collection, pictureName)!;
        Assert.True(picture.Size.X > 0 && picture.Size.Y > 0);
        string text = File.ReadAllText(picture.Path);
        Assert.DoesNotContain("<image", text);
        Assert.DoesNotContain("<script", text);
        // Words are outlines (tools/SvgOutline): a picture draws the same without the font, and fast.
        Assert.DoesNotContain("<text", text);
        // The w3.org namespace addresses are taken out first, since an SVG must declare them;
        // another http address left in the text fails the picture.
        Assert.DoesNotContain("http://", text.Replace("http://www.w3.org/", ""));

        using var svg = new SKSvg();
        Assert.NotNull(svg.Load(picture.Path));
        // Half size keeps the drawing cheap: 301 units wide gives 150 pixels. The floor of 1 keeps
        // a tiny picture from asking for a bitmap with no pixels.
        int w = Math.Max(1, (int)(picture.SvgSize.X / 2)), h = Math.Max(1, (int)(picture.SvgSize.Y / 2));
        using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The scale must match the halving of the bitmap above, or only the top left part of
            // the picture would be drawn and counted.
            canvas.Scale(0.5f);
            canvas.DrawPicture(svg.Picture);
        }
        int opaque = 0;
        // Looks at one pixel in four, on even rows and columns, and counts those with alpha above
        // 32 of 255, so a faint haze does not pass as a drawing.
        for (int y = 0; y < h; y += 2)
        {
            for (int x = 0; x < w; x += 2)
            {
                if (bitmap.GetPixel(x, y).Alpha > 32)
                    opaque++;
            }
        }
        Assert.True(opaque > 0, $"{name} draws nothing");
    }

    [Fact]
    public void EverySoundIsAReadableWavAndTheSynthesizerReproducesThemAll()
    {
        var sounds = TestGame.Sounds;
        Assert.NotEmpty(sounds.Clips);
        foreach (var clip in sounds.Clips)
            Assert.InRange(clip.Length, 0.05f, 60f);
        var differing = SoundSynth.SoundTool.Check(Path.Combine(TestGame.ContentRoot, "sounds"), TextWriter.Null);
        Assert.Empty(differing);
    }

    [Fact]
    public void EverySoundTheScenesNameExists()
    {
        string[] needed = ["music_loop", "tap", "engine_noise", "star_sparkle", "shower", "rub", "screw", "oil_pour", "click", "welding", "cheer", "sparkle", "fire_crackle", "sprinkler_start", "sprinkler_loop", "water_hit_1", "water_hit_2", "water_hit_3"];
        foreach (string name in needed)
            Assert.NotNull(TestGame.Sounds.Find(name));
    }

    [Fact]
    public void A_quick_look_at_each_scene_file_finds_exactly_the_collections_its_parsed_scene_draws_from()
    {
        // The window draws the first scene's collections ahead from this look, before the files are parsed.
        Assert.NotEmpty(TestGame.Scenes.All);
        foreach (var scene in TestGame.Scenes.All)
            Assert.Equal(scene.Collections, SceneCatalog.CollectionsNamedIn(TestGame.ContentRoot, scene.Index));
        Assert.Contains("menu", SceneCatalog.CollectionsNamedIn(TestGame.ContentRoot, 0));
        // A scene number with no file gives an empty answer, not an exception.
        Assert.Empty(SceneCatalog.CollectionsNamedIn(TestGame.ContentRoot, 99));
    }
}
