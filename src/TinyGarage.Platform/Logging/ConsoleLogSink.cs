namespace TinyGarage.Platform.Logging;

/// <summary>Writes every line to standard output (errors to standard error), prefixed by its level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.Write(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " });
            writer.WriteLine(message);
        }
    }
}
