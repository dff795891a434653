/*
 * Reads pairs of option name and whole number into a dictionary that Has and Get look up. Unknown
 * names and missing or malformed values throw FormatException, which the program's entry point
 * answers with the usage text.
 */
using System.Globalization;

namespace TinyGarage.Monkey;

/// <summary>Command-line options of the form --name value, integers only.</summary>
public sealed class Options
{
    private readonly Dictionary<string, int> _values = new();

    public static Options Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> known)
    {
        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!known.Contains(name))
                throw new FormatException($"unknown option {name}");
            if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                throw new FormatException($"{name} needs a whole number");
            // A repeated option keeps its last value. The extra step skips the value, so it is not
            // read as a name.
            options._values[name] = value;
            i++;
        }
        return options;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public int Get(string name, int fallback) => _values.TryGetValue(name, out int v) ? v : fallback;
}
