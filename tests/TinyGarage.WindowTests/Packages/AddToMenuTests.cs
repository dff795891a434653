/*
 * Runs the package's menu script through sh in throwaway folders and checks what it leaves behind.
 * Unpacked lays out the launcher files, Run starts the script with HOME and XDG_DATA_HOME pointing
 * into the temporary root, and the tests then look under that root's data folder. The written Exec
 * value goes through ExecArguments, a reader that shares no code with the script, so a quoting
 * mistake shows up as a wrong path or a failed assertion. Off Linux, or without the needed tool on
 * PATH, the tests are skipped.
 */
using System.Diagnostics;
using System.Text;
using TinyGarage.Package;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The Linux package's add-to-menu.sh, run in folders whose names hold what a shell, sed or a desktop entry treat
/// specially: the entry it writes passes desktop-file-validate and its Exec line, read as the desktop entry
/// standard reads it, names the program exactly.
/// </summary>
[Trait("Category", "Packages")]
public class AddToMenuTests
{
    /// <summary>
    /// The line break is missing here because the script refuses it, which the other test covers.
    /// The trailing space in one name matters too: it is lost unless the path is quoted.
    /// </summary>
    public static TheoryData<string> FolderNames => new()
    {
        "TinyGarage-0.1.0-linux-x64",
        "Games & Toys",
        "this|that",
        "Tom's games",
        "$HOME and $(ls)",
        "100% fun %f %U",
        @"back\slash \\ \s",
        "say \"hi\"",
        "tick `date`",
        "two  spaces ",
        "semi;colon=equals#hash",
        "ünïcödé 車",
        "*star? [x]",
        "-dash",
    };

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void The_menu_entry_names_the_program_in_a_folder_of_any_name_and_validates(string name)
    {
        // Skipping throws, so this comes before any folder is created.
        string validator = SkipUnlessLinuxWith("desktop-file-validate");
        using var root = new TempFolder("tinygarage-menu-");
        string folder = Unpacked(root.Path, name);

        var (code, output) = Run("sh", [Path.Combine(folder, LinuxFiles.MenuScript)], root.Path);

        Assert.True(code == 0, $"add-to-menu.sh failed ({code}) in \"{name}\":\n{output}");
        string entry = Path.Combine(root.Path, "data", "applications", "tinygarage.desktop");
        Assert.True(File.Exists(entry), "no menu entry was written");
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, LinuxFiles.IconFile)), File.ReadAllBytes(Path.Combine(root.Path, "data", "icons", "hicolor", "256x256", "apps", "tinygarage.png")));
        var (valid, said) = Run(validator, [entry], root.Path);
        // Exit code 0 is not enough: a mere warning from the validator fails the test as well.
        Assert.True(valid == 0 && said.Trim().Length == 0, $"desktop-file-validate: {said}\n{File.ReadAllText(entry)}");

        var lines = File.ReadAllLines(entry);
        string exec = Assert.Single(lines, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // Comparing whole lists also checks the count: an unquoted "Games & Toys" would not come
        // back as one argument.
        Assert.Equal([Path.Combine(folder, "TinyGarage")], ExecArguments(exec));
        Assert.Contains($"StartupWMClass={LinuxFiles.WindowClass}", lines);
        // Apart from Exec, the lines must equal the packaged entry's in the same order, so the
        // script may rewrite nothing else.
        Assert.Equal(File.ReadAllLines(Path.Combine(folder, LinuxFiles.DesktopFile)).Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)), lines.Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_name_with_a_line_break_is_refused_before_anything_is_copied()
    {
        // Only the skip matters here; the path found is dropped because Run is given the bare
        // name.
        SkipUnlessLinuxWith("sh");
        using var root = new TempFolder("tinygarage-menu-");
        string folder = Unpacked(root.Path, "two\nlines");

        var (code, output) = Run("sh", [Path.Combine(folder, LinuxFiles.MenuScript)], root.Path);

        Assert.NotEqual(0, code);
        Assert.Contains("line break", output);
        // Neither TempFolder nor Run creates "data", so its absence shows the script stopped
        // before writing there.
        Assert.False(Directory.Exists(Path.Combine(root.Path, "data")), "something was copied");
    }

    /// <summary>The package's launcher files in a folder of that name, with a stand-in program and icon.</summary>
    private static string Unpacked(string root, string name)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        // Written without an execute bit, which is why the tests hand the script to sh instead of
        // starting it directly.
        File.WriteAllText(Path.Combine(folder, LinuxFiles.MenuScript), LinuxFiles.AddToMenuScript);
        File.WriteAllText(Path.Combine(folder, LinuxFiles.DesktopFile), LinuxFiles.DesktopEntry("TinyGarage"));
        File.WriteAllBytes(Path.Combine(folder, LinuxFiles.IconFile), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.WriteAllText(Path.Combine(folder, "TinyGarage"), "#!/bin/sh\n");
        return folder;
    }

    /// <summary>
    /// An Exec value split as the desktop entry standard says: first the string escapes (\s \n \t \r \\),
    /// then arguments split at spaces outside double quotes, a backslash inside them taking " ` $ \ literally,
    /// and %% read as %. Any other field code, or a quote left open, is a fault.
    /// </summary>
    private static List<string> ExecArguments(string value)
    {
        // First pass, string escapes only. The two passes stack: one backslash in a folder name is
        // \\ inside quotes and so \\\\ in the file; this pass halves the four and the next one
        // halves the two.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\')
            {
                text.Append(value[i]);
                continue;
            }
            Assert.True(i + 1 < value.Length, "the value ends in a lone backslash");
            text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', char c => throw new Xunit.Sdk.XunitException($"\\{c} is no string escape") });
        }
        string exec = text.ToString();
        var arguments = new List<string>();
        var argument = new StringBuilder();
        // "started" tells an empty argument from none: "" in quotes gives one empty argument,
        // while a run of spaces gives nothing.
        bool quoted = false, started = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '"')
                {
                    quoted = false;
                }
                else if (c == '\\')
                {
                    // The message is built before the assertion runs, so it needs its own bounds
                    // check for a backslash at the very end.
                    Assert.True(i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1]), $"a backslash inside quotes before '{(i + 1 < exec.Length ? exec[i + 1] : ' ')}'");
                    argument.Append(exec[++i]);
                }
                else
                {
                    Assert.False(c is '`' or '$', $"{c} inside quotes without its backslash");
                    AppendOutsideFieldCodes(exec, ref i, argument);
                }
            }
            else if (c == ' ')
            {
                // The continue below skips "started = true"; without it a second space in a row
                // would add an empty argument.
                if (started)
                    arguments.Add(argument.ToString());
                argument.Clear();
                started = false;
                continue;
            }
            else if (c == '"')
            {
                // The buffer is kept, so a quote may open in the middle of an argument: a"b c"
                // reads as ab c.
                quoted = true;
            }
            else
            {
                Assert.False("\t\n'\\><~|&;$*?#()`".Contains(c), $"reserved {c} outside quotes");
                AppendOutsideFieldCodes(exec, ref i, argument);
            }
            started = true;
        }
        Assert.False(quoted, "a quote is left open");
        // No space need follow the last argument, so it is added here.
        if (started)
            arguments.Add(argument.ToString());
        return arguments;
    }

    /// <summary>
    /// Moves i onto the second % of a pair, and the caller's loop then steps past it: "100%% fun"
    /// gives "100% fun".
    /// </summary>
    private static void AppendOutsideFieldCodes(string exec, ref int i, StringBuilder argument)
    {
        if (exec[i] != '%')
        {
            argument.Append(exec[i]);
            return;
        }
        Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code %{(i + 1 < exec.Length ? exec[i + 1] : ' ')} in the program's path");
        argument.Append('%');
        i++;
    }

    /// <summary>
    /// Arguments go through ArgumentList, so no shell or quoting of ours touches the names under
    /// test. The output is all of stdout followed by all of stderr, not in the order written.
    /// </summary>
    private static (int Code, string Output) Run(string file, string[] args, string home)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["HOME"] = home;
        // Keeps the script out of the real user's menu and fixes where the tests look for the
        // entry and icon.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        using var process = Process.Start(info)!;
        // Read alongside stdout: reading one stream to its end first could hang once the child
        // fills the other's pipe.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    private static string SkipUnlessLinuxWith(string tool)
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("The Linux package's script is checked on Linux.");
        // Takes the first PATH folder holding a file of that name; an unset PATH gives null and so
        // a skip.
        string? found = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
        if (found is null)
            Assert.Skip($"{tool} is not installed (.ci/run installs desktop-file-utils).");
        return found!;
    }
}
