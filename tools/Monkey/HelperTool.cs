using System.Diagnostics;

namespace TinyGarage.Monkey;

/// <summary>Runs a command-line helper (xdotool, import) and waits for it, never for long.</summary>
public static class HelperTool
{
    /// <summary>The exit code and everything it printed; 124 when it hung (a busy display), 127 when it is not installed.</summary>
    public static (int Code, string Text) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000))
            {
                p.Kill(entireProcessTree: true);
                return (124, $"{file} timed out");
            }
            return (p.ExitCode, output.Result + error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (127, e.Message);
        }
    }
}
