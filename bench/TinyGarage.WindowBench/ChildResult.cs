/*
 * Carries named numbers from a measuring child process to its parent over standard output: Print
 * writes a prefixed line and TryParse reads it back, both in the invariant culture.
 */
using System.Globalization;

namespace TinyGarage.WindowBench;

/// <summary>Figures a measuring child process prints as "FIGURE name value" lines for the parent.</summary>
public static class ChildResult
{
    public const string Prefix = "FIGURE ";

    public static void Print(string name, double value)
    {
        Console.WriteLine(Prefix + name + " " + value.ToString("R", CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    public static bool TryParse(string line, out string name, out double value)
    {
        name = "";
        value = 0;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        var parts = line[Prefix.Length..].Split(' ');
        // A name holding a space gives three parts and is refused, so names must be single words.
        if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            return false;
        name = parts[0];
        return true;
    }
}
