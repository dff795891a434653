/*
 * Covers a start that fails, plus two helpers of the launch: finding the log file among the
 * arguments and sizing the window on a scaled screen. StartNotice is handed its error writer,
 * environment lookup, system and tool check, so each case feeds it made-up ones and needs no
 * desktop. DialogCommand returns a command whose arguments the tests only read.
 */
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>A start that ends before the window draws: its line, its box, and where the log goes.</summary>
public class StartNoticeTests
{
    /// <summary>
    /// Quotes, an ampersand and tags are what a shell or a markup parser would alter, so a
    /// word-for-word match proves neither touched the text.
    /// </summary>
    private const string Message = "TinyGarage cannot start: its content is broken: scenes/0_menu.yaml line 3: \"&\" <b>not</b> markup";

    /// <summary>
    /// Either display variable is enough, and without both there is no dialog. The desktop picks
    /// between two installed tools; "ubuntu:GNOME" without zenity falls back to kdialog.
    /// </summary>
    [Theory]
    [InlineData(":0", null, "GNOME", true, true, "zenity")]
    [InlineData(":0", null, "KDE", true, true, "kdialog")]
    [InlineData(":0", null, "ubuntu:GNOME", false, true, "kdialog")]
    [InlineData(null, "wayland-0", "KDE", false, true, "kdialog")]
    [InlineData(null, "wayland-0", "GNOME", true, false, "zenity")]
    [InlineData(":0", null, "XFCE", false, false, null)]
    [InlineData(null, null, "GNOME", true, true, null)]
    public void On_Linux_the_desktop_s_own_dialog_is_used_where_there_is_one_and_a_desktop_to_show_it(
        string? display, string? wayland, string desktop, bool zenity, bool kdialog, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_CURRENT_DESKTOP"] = desktop };
        var notice = new StartNotice(TextWriter.Null, n => environment.GetValueOrDefault(n), DesktopSystem.Linux, tool => tool switch
        {
            "zenity" => zenity,
            "kdialog" => kdialog,
            _ => false,
        });

        var command = notice.DialogCommand(Message);

        Assert.Equal(expected, command?.FileName);
        if (command is null)
            return;
        // The message is one argument, word for word: no shell, and zenity is told it is not markup.
        Assert.Equal(Message, command.ArgumentList[^1]);
        Assert.Contains(StartNotice.Title, command.ArgumentList);
        Assert.Contains("--error", command.ArgumentList);
        if (expected == "zenity")
            Assert.Contains("--no-markup", command.ArgumentList);
    }

    [Fact]
    public void The_line_is_written_also_where_the_boxes_are_turned_off()
    {
        var error = new StringWriter();
        // A display is set and each tool reported present, so only the variable can turn the boxes
        // off.
        var notice = new StartNotice(error, n => n switch { StartNotice.NoDialogsVariable => "1", "DISPLAY" => ":0", _ => null }, DesktopSystem.Linux, _ => true);

        notice.Show(Message);

        Assert.False(notice.ShowsDialogs);
        Assert.Equal(Message + Environment.NewLine, error.ToString());
    }

    /// <summary>
    /// Both spellings work, unrelated arguments before them are skipped, and a missing or empty
    /// value gives null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--log", "game.log" }, "game.log")]
    [InlineData(new[] { "--log=C:\\Users\\me\\game log.txt" }, "C:\\Users\\me\\game log.txt")]
    [InlineData(new[] { "-psn_0_12345", "--log", "a.log" }, "a.log")]
    [InlineData(new[] { "--log" }, null)]
    [InlineData(new[] { "--log=" }, null)]
    [InlineData(new[] { "--logs", "x" }, null)]
    public void The_log_file_is_the_one_named_after_log_on_the_command_line(string[] args, string? expected) =>
        Assert.Equal(expected, GameOutput.LogFileIn(args));

    /// <summary>
    /// The size is 1280 x 720 times the scale, held to nine tenths of the screen at 16:9: scale 2
    /// on 1920 x 1200 wants 2560 x 1440 but gets 1728 x 972. It does not shrink below 1280 x 720,
    /// even on 1280 x 800.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 2560, 1440, 1600, 900)]
    [InlineData(1.5f, 2880, 1620, 1920, 1080)]
    [InlineData(1.5f, 1920, 1080, 1728, 972)]
    [InlineData(2f, 1920, 1200, 1728, 972)]
    [InlineData(2f, 3840, 2160, 2560, 1440)]
    [InlineData(1.5f, 1280, 800, 1280, 720)]
    public void On_a_scaled_screen_the_window_is_as_large_as_at_100_percent_within_nine_tenths_of_the_screen(float scale, int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), DesktopHost.ScaledWindowSize(scale, screenWidth, screenHeight));
}
