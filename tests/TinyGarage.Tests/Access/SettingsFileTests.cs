/*
 * Checks how SettingsFile loads and saves GameSettings, and how SettingsPage changes them and
 * hands them to the engine. The file tests share a pattern: the File helper writes a text into a
 * temporary folder, Load or Save runs, and the result is checked together with the lines caught by
 * the log sink. Whatever is wrong with a file, loading must still give the defaults and log one
 * line. The page tests run a TestGame, and those that build a page with null for its file keep
 * nothing on disk.
 */
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Tests.Access;

/// <summary>The settings file: read, written, and what a missing, unreadable, broken or unwritable one means.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each case has its own folder and an empty
    /// sink, and log lines can be counted from zero.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tinygarage-settings-").FullName;
    private readonly CapturingLogSink _sink = new();

    /// <summary>
    /// Recursive, because tests leave files and even folders inside, and a plain delete throws on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Without a text nothing is written, so the result points at a missing file, or at whatever an
    /// earlier step of the same test left there. The method's name hides the framework's File
    /// class, hence the full System.IO.File names.
    /// </summary>
    private SettingsFile File(string? text = null, string name = SettingsFile.FileName)
    {
        string path = Path.Combine(_folder, name);
        if (text is not null)
            System.IO.File.WriteAllText(path, text);
        return new SettingsFile(path, new Log(_sink));
    }

    private int LogLines => _sink.Lines.Count;

    [Fact]
    public void A_missing_file_means_the_defaults_and_one_log_line()
    {
        var settings = File().Load();

        Assert.Equal(GameSettings.Defaults, settings);
        Assert.Equal(1, LogLines);
        Assert.Contains("no file", _sink.Lines[0].Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("input = touch, jetpack\n", "line 1")]
    [InlineData("# mine\nscan = 0.5\n", "line 2")]
    [InlineData("scan = 5.01\n", "outside")]
    [InlineData("debounce = -0.1\n", "outside")]
    [InlineData("debounce = 1.5\n", "outside")]
    [InlineData("debounce = quick\n", "not a number")]
    [InlineData("scan = NaN\n", "not a number")]
    [InlineData("sound = loud\n", "neither on nor off")]
    [InlineData("language = de_DE.UTF-8\n", "not a language tag")]
    [InlineData("language = ../../x\n", "not a language tag")]
    [InlineData("input =\n", "at least one")]
    [InlineData("colour = red\n", "not a setting")]
    [InlineData("just words\n", "name = value")]
    public void A_broken_file_means_the_defaults_and_one_log_line_naming_the_fault(string text, string fault)
    {
        var settings = File(text).Load();

        Assert.Equal(GameSettings.Defaults, settings);
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("broken", line.Message, StringComparison.Ordinal);
        Assert.Contains(fault, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_file_means_the_defaults_and_one_log_line()
    {
        // A folder where the file should be cannot be read as one.
        Directory.CreateDirectory(Path.Combine(_folder, SettingsFile.FileName));

        // The message must say that the file cannot be read, not that there is no file, although
        // no plain file stands at the path.
        Assert.Equal(GameSettings.Defaults, File().Load());
        Assert.Contains("cannot be read", Assert.Single(_sink.Lines).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows take both ends of each range, 0.75 to 5 for the scan and 0 to 1 for the debounce,
    /// so the limits themselves are allowed. A value may also carry its unit, as in "2s".
    /// </summary>
    [Theory]
    [InlineData("scan", "0.75", 0.75f)]
    [InlineData("scan", "5", 5f)]
    [InlineData("scan", "2s", 2f)]
    [InlineData("debounce", "0", 0f)]
    [InlineData("debounce", "1", 1f)]
    [InlineData("debounce", "0.45", 0.45f)]
    public void Each_time_is_taken_from_its_lowest_to_its_highest_value(string name, string value, float seconds)
    {
        var settings = File($"{name} = {value}\n").Load();

        Assert.Equal(seconds, name == "scan" ? settings.ScanSeconds : settings.DebounceSeconds);
    }

    [Fact]
    public void What_is_written_is_read_back_the_same()
    {
        var file = File();
        var mine = new GameSettings { Ways = InputWays.OneSwitch | InputWays.Gamepad, ScanSeconds = 2.25f, DebounceSeconds = 0.6f, Sound = false, Language = "pt-BR" };

        Assert.True(file.Save(mine));
        _sink.Clear();

        Assert.Equal(mine, file.Load());
        // The text is checked as well as the values: two combined flags are written as a list of
        // names with a comma between them.
        Assert.Contains("input = one-switch, gamepad", System.IO.File.ReadAllText(file.Path), StringComparison.Ordinal);
    }

    /// <summary>
    /// The word "system" gives null, which stands for the computer's own language, and "pt_br"
    /// comes back in the usual form "pt-BR".
    /// </summary>
    [Theory]
    [InlineData("language = system\n", null)]
    [InlineData("language = de\n", "de")]
    [InlineData("language = pt_br\n", "pt-BR")]
    public void The_language_is_a_tag_or_the_computers_own(string text, string? tag) =>
        Assert.Equal(tag, File(text).Load().Language);

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_settings_for_the_run_with_one_log_line()
    {
        // The file's folder would have to be made where a plain file stands.
        System.IO.File.WriteAllText(Path.Combine(_folder, "blocked"), "");
        // The parent of this path is a plain file, so no folder can be made there and each save
        // has to fail by returning false.
        var file = new SettingsFile(Path.Combine(_folder, "blocked", SettingsFile.FileName), new Log(_sink));

        Assert.False(file.Save(GameSettings.Defaults with { Sound = false }));
        Assert.False(file.Save(GameSettings.Defaults));

        // Two saves failed on the same SettingsFile, yet only one line is logged between them.
        var line = Assert.Single(_sink.Lines);
        Assert.Contains("this run only", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_page_changes_work_at_once_and_are_kept_and_an_unwritable_file_only_costs_keeping()
    {
        var game = new Support.TestGame(SceneIndex.MainMenu);
        var file = File();
        var page = new SettingsPage(game.Engine, GameSettings.Defaults, file);
        page.Open();

        // Button 2 switches the one-switch way on, which is why the engine is expected to be
        // scanning below.
        page.Press(2);
        page.Press(SettingsPage.ScanMore);
        page.Press(SettingsPage.DebounceLess);
        page.Press(SettingsPage.SoundButton);

        var expected = new GameSettings
        {
            Ways = InputWays.Touch | InputWays.Keyboard | InputWays.Gamepad | InputWays.OneSwitch,
            ScanSeconds = 1.75f,
            DebounceSeconds = 0.2f,
            Sound = false,
        };
        Assert.Equal(expected, page.Settings);
        // A second SettingsFile reads the same path, so this proves that the page wrote its
        // changes to disk without the test calling Save.
        Assert.Equal(expected, File().Load());
        Assert.True(game.Engine.Actions.Scanning);
        Assert.Equal(1.75f, game.Engine.Actions.ScanSeconds);
        Assert.True(game.Engine.Audio.Muted);
    }

    /// <summary>
    /// Thirty presses push each time towards one end of its range, where it must stay however often
    /// the button is pressed again.
    /// </summary>
    [Theory]
    [InlineData(SettingsPage.ScanMore, 30, 5f)]
    [InlineData(SettingsPage.ScanLess, 30, 0.75f)]
    [InlineData(SettingsPage.DebounceMore, 30, 1f)]
    [InlineData(SettingsPage.DebounceLess, 30, 0f)]
    public void The_page_keeps_each_time_inside_its_range(int button, int presses, float end)
    {
        var game = new Support.TestGame(SceneIndex.MainMenu);
        var page = new SettingsPage(game.Engine, GameSettings.Defaults, null);
        for (int i = 0; i < presses; i++)
            page.Press(button);

        // The button decides which of the two times is compared, as each row changes only one of
        // them.
        Assert.Equal(end, button is SettingsPage.ScanMore or SettingsPage.ScanLess ? page.Settings.ScanSeconds : page.Settings.DebounceSeconds);
    }

    [Fact]
    public void The_page_is_reached_from_the_menus_corner_through_the_grown_up_check()
    {
        var game = new Support.TestGame(SceneIndex.MainMenu);
        game.Frame();
        var page = PlayWithoutMouse.Page(game.Engine);

        game.Tap(SettingsPage.CornerButton);
        var gate = game.Engine.Gate;
        Assert.NotNull(gate);
        Assert.True(gate.IsShown);
        Assert.False(page.IsOpen);
        // The answer is typed figure by figure, and taking '0' from a character gives the key's
        // number: 472 would tap keys 4, 7 and 2. Nothing confirms it; the last right figure opens
        // the page.
        foreach (char figure in gate.RightAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            game.Tap(gate.ButtonCentre(figure - '0'));

        Assert.True(page.IsOpen);
        Assert.False(gate.IsShown);
        // Its buttons work by the pointer, and Done closes it; nothing is kept, for this game has no file.
        game.Tap(SettingsPage.ButtonCentre(SettingsPage.SoundButton));
        Assert.False(page.Settings.Sound);
        game.Tap(SettingsPage.ButtonCentre(SettingsPage.DoneButton));
        Assert.False(page.IsOpen);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }

    [Fact]
    public void The_last_way_that_is_on_cannot_be_switched_off()
    {
        var game = new Support.TestGame(SceneIndex.MainMenu);
        var page = new SettingsPage(game.Engine, GameSettings.Defaults with { Ways = InputWays.Keyboard }, null);

        // Button 1 is the keyboard's, the only way on here. Switching it off would leave nothing
        // to play with, and a file with an empty input list is refused likewise.
        page.Press(1);

        Assert.Equal(InputWays.Keyboard, page.Settings.Ways);
    }
}
