/*
 * Checks how CommandLine.Parse turns arguments into settings that may be left unset, how Over lays
 * them on the file's settings, and how a bad argument is refused. Parse gives null and a reason
 * when it refuses, and otherwise a result whose unsaid settings are null, which is how Over can
 * tell what to leave alone.
 */
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>The command line's settings for the run, over the file's.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void The_issues_example_gives_one_switch_with_a_two_second_scan_over_the_files_other_settings()
    {
        var line = CommandLine.Parse(["--input", "one-switch", "--scan", "2"], out _)!;
        var file = GameSettings.Defaults with { DebounceSeconds = 0.5f, Sound = false };

        // The ways and the scan come from the line; the 0.5 s debounce and the sound being off
        // show that the file's values survive where the line is silent.
        Assert.Equal(file with { Ways = InputWays.OneSwitch, ScanSeconds = 2f }, line.Over(file));
    }

    [Theory]
    [InlineData(new[] { "--input=touch,two-switches" }, InputWays.Touch | InputWays.TwoSwitches, null, null, null)]
    [InlineData(new[] { "--debounce", "0" }, null, null, 0f, null)]
    [InlineData(new[] { "--sound", "off", "--scan=0.75" }, null, 0.75f, null, false)]
    [InlineData(new[] { "--log", "game.log", "--debounce=1" }, null, null, 1f, null)]
    [InlineData(new[] { "--language=de", "--language", "fr", "--sound=on" }, null, null, null, true)]
    public void Each_option_sets_its_setting(string[] args, InputWays? ways, float? scan, float? debounce, bool? sound)
    {
        var line = CommandLine.Parse(args, out string? fault);

        Assert.Null(fault);
        // Compares the whole value, so a setting that was not asked for must be null. The rows mix
        // "--name value" with "--name=value"; --log and --language are accepted without touching
        // these four settings.
        Assert.Equal(new CommandLine { Ways = ways, ScanSeconds = scan, DebounceSeconds = debounce, Sound = sound }, line);
    }

    [Theory]
    [InlineData(new[] { "--scan", "9" }, "--scan: 9 s is outside 0.75 to 5 s")]
    [InlineData(new[] { "--debounce" }, "--debounce needs a value")]
    [InlineData(new[] { "--input", "mouse" }, "--input: \"mouse\" is not a way of input")]
    [InlineData(new[] { "--fast" }, "\"--fast\" is not an option")]
    [InlineData(new[] { "--sound=maybe" }, "--sound: \"maybe\" is neither on nor off")]
    public void A_bad_option_is_refused_with_its_reason(string[] args, string fault)
    {
        Assert.Null(CommandLine.Parse(args, out string? why));
        // Compares the start of the reason, so the message may go on after it.
        Assert.StartsWith(fault, why, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(CommandLine.Parse(["--help"], out _)!.ShowHelp);
        foreach (var option in new[] { "--input", "--scan", "--debounce", "--sound", "--log", "--language", "--help" })
            Assert.Contains(option, CommandLine.Help, StringComparison.Ordinal);
    }
}
