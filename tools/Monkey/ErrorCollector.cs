using TinyGarage.Platform.Logging;

namespace TinyGarage.Monkey;

/// <summary>
/// The engine's log for long runs: error lines are kept until taken (a few hundred at most) and the rest only counted, so
/// hours of play hold no growing list of information lines.
/// </summary>
public sealed class ErrorCollector : ILogSink
{
    public const int KeptErrors = 200;

    private readonly List<string> _errors = new();
    private readonly object _gate = new();

    /// <summary>Sees every line as it is written (tracing a reproduction); null for none.</summary>
    public Action<LogLevel, string>? Echo { get; set; }

    public long ErrorCount { get; private set; }

    public long WarningCount { get; private set; }

    public long InfoCount { get; private set; }

    /// <summary>The error lines written since the last call (at most <see cref="KeptErrors"/>), and forgets them.</summary>
    public IReadOnlyList<string> TakeErrors()
    {
        lock (_gate)
        {
            if (_errors.Count == 0)
                return [];
            var taken = _errors.ToArray();
            _errors.Clear();
            return taken;
        }
    }

    public void Write(LogLevel level, string message)
    {
        Echo?.Invoke(level, message);
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Error:
                    ErrorCount++;
                    if (_errors.Count < KeptErrors)
                        _errors.Add(message);
                    break;
                case LogLevel.Warning:
                    WarningCount++;
                    break;
                default:
                    InfoCount++;
                    break;
            }
        }
    }
}
