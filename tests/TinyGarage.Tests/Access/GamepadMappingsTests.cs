/*
 * Tests the two readers of gamepad mapping lines and the check on a single line, IsMapping, which
 * gives a reason when it says no. ReadContent is strict: a wrong line throws with the file and
 * line number. ReadOwn is lenient: it keeps the good lines and logs the wrong ones. Files are
 * written to a temporary folder that Dispose deletes.
 */
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>Gamepad mapping lines in SDL's format: checked as content is, and a family's own file forgiving.</summary>
public sealed class GamepadMappingsTests : IDisposable
{
    // A made-up pad, written for these tests only.
    private const string Good = "0300000000000000000000000000aa00,Test Pad,a:b0,b:b1,dpup:h0.1,dpdown:h0.4,dpleft:h0.8,dpright:h0.2,leftx:a0,lefty:a1,+righty:+a4,lefttrigger:a2~,platform:Linux,";

    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tinygarage-pads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("030000000000,Short Guid,a:b0,platform:Linux,", "GUID")]
    [InlineData("0300000000000000000000000000aa00,,a:b0,", "no name")]
    [InlineData("0300000000000000000000000000aa00,Pad,jump:b0,", "not a button or axis")]
    [InlineData("0300000000000000000000000000aa00,Pad,a:k3,", "not a button, hat or axis")]
    [InlineData("0300000000000000000000000000aa00,Pad,a:b0,a:b1,", "mapped twice")]
    [InlineData("0300000000000000000000000000aa00,Pad,a:b0,platform:Amiga,", "not a system")]
    [InlineData("0300000000000000000000000000aa00,Pad,platform:Linux,", "maps no button")]
    [InlineData("0300000000000000000000000000aa00,Pad", "at least one")]
    public void A_wrong_line_is_told_apart_with_its_reason(string line, string fault)
    {
        Assert.False(GamepadMappings.IsMapping(line, out string? why));
        Assert.Contains(fault, why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_in_the_format_is_taken()
    {
        // The reason is passed as the assertion's message, so a failure says why the line was
        // refused.
        Assert.True(GamepadMappings.IsMapping(Good, out string? why), why);
    }

    [Fact]
    public void The_shipped_file_is_checked_and_holds_no_line_it_cannot_name_a_source_for()
    {
        // An empty result means the shipped file was read without a fault and holds no mapping at
        // all.
        Assert.Equal("", GamepadMappings.ReadContent(TestGame.ContentRoot));
    }

    [Fact]
    public void A_wrong_line_in_the_content_stops_the_start_naming_file_and_line()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "input"));
        File.WriteAllText(Path.Combine(_folder, GamepadMappings.ContentFile), "# pads\n" + Good + "\nnot a mapping\n");

        var e = Assert.Throws<SceneDataException>(() => GamepadMappings.ReadContent(_folder));
        Assert.Equal(3, e.Line);
        Assert.Equal(GamepadMappings.ContentFile, e.File);
    }

    [Fact]
    public void A_familys_own_file_keeps_its_good_lines_and_leaves_out_the_wrong_ones_with_a_log_line_each()
    {
        string path = Path.Combine(_folder, "gamepads.txt");
        File.WriteAllText(path, Good + "\n# ours\nbad line\n");
        var sink = new CapturingLogSink();

        // The good line comes back with its line end; the comment is dropped without a word in the
        // log.
        Assert.Equal(Good + "\n", GamepadMappings.ReadOwn(path, new Log(sink)));
        Assert.Contains("line 3", Assert.Single(sink.Lines).Message, StringComparison.Ordinal);
        Assert.Equal("", GamepadMappings.ReadOwn(Path.Combine(_folder, "none.txt"), new Log(sink)));
        // Still the one line from before, so a file that does not exist gives an empty result and
        // logs nothing.
        Assert.Single(sink.Lines);
    }
}
