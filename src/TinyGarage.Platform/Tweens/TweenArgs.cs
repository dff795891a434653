using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// Tween parameters by name: name-value pairs, names matched without regard to case. Integer and double
/// values are taken as float; names the facility does not know are kept (for the conflict rule) but ignored.
/// Known names: position, x, y, z, amount, scale, rotation, time, speed, delay, easetype, looptype,
/// oncomplete, oncompletetarget, islocal.
/// </summary>
public sealed class TweenArgs
{
    private readonly string[] _names;
    private readonly object?[] _values;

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
    }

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
