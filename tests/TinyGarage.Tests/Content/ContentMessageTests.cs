/*
 * Feeds the loader names, keys and file names with control characters in them and checks that the
 * message shows them as visible escapes. The object and key cases go in as scene text added to an
 * empty catalog; the file name needs a real file in a content copy. The rest is about the
 * catalog's warnings: none for the real content, and an exact list for a copy with stray files.
 */
using TinyGarage.Game;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// The one message stays one line whatever a file puts in it (control characters, line breaks, a terminal's
/// escape sequences are written out), and what the loader passes over in a content folder is said.
/// </summary>
public sealed class ContentMessageTests
{
    private static readonly ComponentRegistry Registry = GameRegistry.Create();

    [Theory]
    [InlineData("a\\nb", "a\\nb")]
    [InlineData("a\\r\\nb", "a\\r\\nb")]
    [InlineData("red \\e[31mALERT\\e[0m", "red \\u001B[31mALERT\\u001B[0m")]
    [InlineData("\\e]0;title\\a", "\\u001B]0;title\\u0007")]
    [InlineData("tab\\there", "tab\\there")]
    [InlineData("nul\\0", "nul\\0")]
    [InlineData("next\\Lline", "next\\u2028line")]
    [InlineData("turned \\u202Eabc", "turned \\u202Eabc")]
    [InlineData("csi \\x9b2J", "csi \\u009B2J")]
    [InlineData("plain é ü 😀", "plain é ü 😀")]
    public void A_name_from_a_file_is_shown_on_the_message_s_one_line_with_its_controls_written_out(string yamlName, string shown)
    {
        string text = $"index: 0\nname: m\nobjects:\n  - name: \"{yamlName}\"\n  - name: \"{yamlName}\"\n";
        var e = Assert.Throws<SceneDataException>(() => SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(text, "scenes/0_m.yaml", Registry));

        Assert.Equal($"scenes/0_m.yaml:5: object \"{shown}\" field \"name\": two objects are named \"{shown}\"; lookups by name could not tell them apart", e.Message);
        // IsControl does not cover the line and paragraph separators or the right-to-left
        // override, so these are named one by one.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E');
    }

    [Fact]
    public void A_key_and_a_file_name_from_the_content_are_written_out_too()
    {
        string text = "index: 0\nname: m\nobjects:\n  - name: A\n    \"bad\\e[2Jkey\\n\": 1\n";
        var e = Assert.Throws<SceneDataException>(() => SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(text, "scenes/0_m.yaml", Registry));
        Assert.StartsWith("scenes/0_m.yaml:5: object \"A\" field \"bad\\u001B[2Jkey\\n\": unknown key", e.Message);

        // Windows does not allow control characters in a file name, so the rest runs elsewhere
        // only.
        if (OperatingSystem.IsWindows())
            return;
        using var content = new ContentCopy();
        // The content is a valid scene with a matching index, which leaves the name as the only
        // thing to refuse.
        File.WriteAllText(content.PathOf("scenes/7_\u001b[2J\n.yaml"), "index: 7\nname: x\nobjects: []\n");
        var named = Assert.Throws<SceneDataException>(() => SceneCatalog.Load(content.Content, Registry));
        Assert.Equal("scenes/7_\\u001B[2J\\n.yaml: a scene file is named <index>_<name>.yaml, the index a whole number from 0 to 2147483647", named.Message);
    }

    [Fact]
    public void The_real_content_holds_nothing_the_loader_passes_over()
    {
        Assert.Empty(TestGame.Scenes.Warnings);
    }

    [Fact]
    public void A_stray_file_in_a_content_folder_is_warned_about_and_notes_and_hidden_names_are_not()
    {
        using var content = new ContentCopy();
        // Expected to pass in silence are notes.txt, README.md, LICENSE.txt and the names that
        // start with a dot. The others must each give one warning.
        foreach (string stray in new[] { "scenes/0_menu.yml", "scenes/notes.txt", "scenes/.DS_Store", "sounds/tap.ogg", "sounds/README.md", "art/stray.svg",
            "art/menu/logo.png", "art/menu/._logo.svg", "extra.bin", "LICENSE.txt" })
            File.WriteAllText(content.PathOf(stray), "stray");
        Directory.CreateDirectory(content.PathOf("sounds/more"));
        Directory.CreateDirectory(content.PathOf("old_scenes"));
        // A link is otherwise refused, and this one leads nowhere. Its name starts with a dot, so
        // it must be passed over before its kind matters.
        if (!OperatingSystem.IsWindows())
            File.CreateSymbolicLink(content.PathOf("scenes/.#0_menu.yaml"), "root@host.1234:1700000000");

        var catalog = SceneCatalog.Load(content.Content, Registry);

        // The whole list is compared in order: art, sounds and scenes first, then the content
        // folder itself. A warning too many fails as surely as one missing.
        Assert.Equal(
        [
            "Content: art/menu/logo.png is not read: the pictures of a collection are its .svg files.",
            "Content: art/stray.svg is not read: pictures are read from the folders of art, one folder a collection.",
            "Content: sounds/more (a folder) is not read: the sounds are the folder's .wav files.",
            "Content: sounds/tap.ogg is not read: the sounds are the folder's .wav files.",
            "Content: scenes/0_menu.yml is not read: scene files are named <index>_<name>.yaml.",
            "Content: extra.bin is not read: the content folder holds the folders art, fonts, icon, scenes, sounds.",
            "Content: old_scenes (a folder) is not read: the content folder holds the folders art, fonts, icon, scenes, sounds.",
        ], catalog.Warnings);
        // The strays must not change what is loaded: the same scenes come out as from the real
        // content.
        Assert.Equal(TestGame.Scenes.All.Select(s => s.Index), catalog.All.Select(s => s.Index));
    }
}
