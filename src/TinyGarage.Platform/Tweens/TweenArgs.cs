using System.Collections.Concurrent;
using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// Tween parameters by name: name-value pairs, names matched without regard to case. Integer and double
/// values are taken as float. A name the facility does not know, or a value of the wrong type, is kept (for the
/// conflict rule) but ignored, and is a fault the runner reports when the tween is asked for (see
/// <see cref="Problems"/>). Known names: position, x, y, z, amount, scale, rotation, time, speed, delay, easetype,
/// looptype, oncomplete, oncompletetarget, islocal. The game's own code uses the typed calls of
/// <see cref="TweenExtensions"/>, which cannot be misspelt.
/// </summary>
public sealed class TweenArgs
{
    private readonly string[] _names;
    private readonly object?[] _values;

    private static readonly string[] KnownNames =
        ["position", "x", "y", "z", "amount", "scale", "rotation", "time", "speed", "delay", "easetype", "looptype", "oncomplete", "oncompletetarget", "islocal"];

    private static readonly string KnownList = string.Join(", ", KnownNames);

    private readonly string[] _problems;

    public TweenArgs(params object?[] nameValuePairs)
    {
        if (nameValuePairs.Length % 2 != 0)
            throw new ArgumentException("tween arguments come in name-value pairs", nameof(nameValuePairs));
        int n = nameValuePairs.Length / 2;
        _names = new string[n];
        _values = new object?[n];
        for (int i = 0; i < n; i++)
        {
            _names[i] = (nameValuePairs[2 * i] as string ?? throw new ArgumentException($"tween argument {i} has no name")).ToLowerInvariant();
            _values[i] = Normalize(_names[i], nameValuePairs[2 * i + 1]);
        }
        _problems = FindProblems(_names, _values);
    }

    /// <summary>
    /// Typed settings, the same as their named form: the axes to go to (or the amount), the time or speed, the ease
    /// (none for the kinds that have their own), the options and the completion, called at the end of every cycle.
    /// </summary>
    public static TweenArgs Of(TweenAxes to, TweenPace pace, EaseType? ease, TweenOptions options = default, Action? then = null)
    {
        // Settings are never changed once made, so equal ones are one and the same: a component that starts the
        // same tween each time it comes round (a button's bob, a part's wobble) makes nothing after the first.
        if (then is not null)
            return Make(to, pace, ease, options, then);
        var key = (to, pace, ease, options);
        if (Made.TryGetValue(key, out var made))
            return made;
        made = Make(to, pace, ease, options, null);
        if (Made.Count < MadeAtMost)
            Made.TryAdd(key, made);
        return made;
    }

    /// <summary>Settings made by <see cref="Of"/> without a completion, kept by value; a bounded number, so tweens to
    /// ever new places (a drift to a random point) cannot fill memory.</summary>
    private static readonly ConcurrentDictionary<(TweenAxes, TweenPace, EaseType?, TweenOptions), TweenArgs> Made = new();

    private const int MadeAtMost = 4096;

    private static TweenArgs Make(TweenAxes to, TweenPace pace, EaseType? ease, TweenOptions options, Action? then)
    {
        int count = (to.X.HasValue ? 2 : 0) + (to.Y.HasValue ? 2 : 0) + (to.Z.HasValue ? 2 : 0) + 2 + (ease.HasValue ? 2 : 0)
            + (options.Delay > 0 ? 2 : 0) + (options.Loop != LoopType.none ? 2 : 0) + (options.Local ? 2 : 0) + (then is null ? 0 : 2);
        var pairs = new object?[count];
        int n = 0;
        void Add(string name, object value)
        {
            pairs[n++] = name;
            pairs[n++] = value;
        }
        if (to.X is float x)
            Add("x", x);
        if (to.Y is float y)
            Add("y", y);
        if (to.Z is float z)
            Add("z", z);
        if (pace.IsSpeed)
            Add("speed", pace.Speed);
        else
            Add("time", pace.Seconds);
        if (ease is EaseType e)
            Add("easetype", e);
        if (options.Delay > 0)
            Add("delay", options.Delay);
        if (options.Loop != LoopType.none)
            Add("looptype", options.Loop);
        if (options.Local)
            Add("islocal", true);
        if (then is not null)
            Add("oncomplete", then);
        return new TweenArgs(pairs);
    }

    /// <summary>Names the facility does not know and values of the wrong type, one line each (empty when all is well).</summary>
    public IReadOnlyList<string> Problems => _problems;

    private static string[] FindProblems(string[] names, object?[] values)
    {
        List<string>? problems = null;
        for (int i = 0; i < names.Length; i++)
        {
            string? problem = Array.IndexOf(KnownNames, names[i]) < 0
                ? $"unknown setting \"{names[i]}\" (known: {KnownList})"
                : Expected(names[i], values[i]) is { } expected
                    ? $"setting \"{names[i]}\" is {Describe(values[i])}, expected {expected}"
                    : null;
            if (problem is not null)
                (problems ??= new List<string>()).Add(problem);
        }
        return problems?.ToArray() ?? [];
    }

    // What a known setting should have been given, or null when its value fits (values are normalized already).
    private static string? Expected(string name, object? value) => name switch
    {
        "position" or "scale" or "rotation" or "amount" => value is Vector3 ? null : "a Vector3 or Vector2",
        "x" or "y" or "z" or "time" or "speed" or "delay" => value is float ? null : "a number",
        "easetype" => value is EaseType ? null : "an EaseType or the name of one",
        "looptype" => value is LoopType ? null : "a LoopType or the name of one",
        "oncomplete" => value is null or string or Action ? null : "a method name",
        "oncompletetarget" => value is null or GameObject ? null : "a scene object",
        "islocal" => value is bool ? null : "true or false",
        _ => null,
    };

    private static string Describe(object? value) => value switch
    {
        null => "empty",
        string text => $"the text \"{text}\"",
        _ => $"a {value.GetType().Name} ({value})",
    };

    public int Count => _names.Length;

    public bool Has(string name) => IndexOf(name) >= 0;

    public float? Float(string name) => IndexOf(name) is int i and >= 0 && _values[i] is float f ? f : null;

    public Vector3? Vector(string name) => IndexOf(name) is int i and >= 0 && _values[i] is Vector3 v ? v : null;

    public string? Text(string name) => IndexOf(name) is int i and >= 0 ? _values[i] as string : null;

    public bool? Flag(string name) => IndexOf(name) is int i and >= 0 && _values[i] is bool b ? b : null;

    public GameObject? Object(string name) => IndexOf(name) is int i and >= 0 ? _values[i] as GameObject : null;

    public object? Raw(string name) => IndexOf(name) is int i and >= 0 ? _values[i] : null;

    private int IndexOf(string name)
    {
        for (int i = 0; i < _names.Length; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    // An ease or loop given by name counts the same as the same one given by value (conflict rule).
    private static object? Normalize(string name, object? value) => (name, value) switch
    {
        ("easetype", string text) when Enum.TryParse<EaseType>(text, ignoreCase: true, out var ease) => ease,
        ("looptype", string text) when Enum.TryParse<LoopType>(text, ignoreCase: true, out var loop) => loop,
        _ => Normalize(value),
    };

    private static object? Normalize(object? value) => value switch
    {
        int i => (float)i,
        double d => (float)d,
        long l => (float)l,
        Vector2 v => new Vector3(v, 0),
        _ => value,
    };

    /// <summary>Same names with equal values (names and texts compared without regard to case).</summary>
    public bool SameAs(TweenArgs other)
    {
        if (other._names.Length != _names.Length)
            return false;
        for (int i = 0; i < _names.Length; i++)
        {
            int j = other.IndexOf(_names[i]);
            if (j < 0 || !ValueEquals(_values[i], other._values[j]))
                return false;
        }
        return true;
    }

    private static bool ValueEquals(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (string x, string y) => string.Equals(x, y, StringComparison.OrdinalIgnoreCase),
        (GameObject x, GameObject y) => ReferenceEquals(x, y),
        _ => Equals(a, b),
    };
}
