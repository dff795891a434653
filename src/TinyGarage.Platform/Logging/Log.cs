namespace TinyGarage.Platform.Logging;

/// <summary>The platform log: information, warning and error lines to one sink.</summary>
public sealed class Log
{
    public Log(ILogSink sink) => Sink = sink;

    public ILogSink Sink { get; }

    public void Info(string message) => Sink.Write(LogLevel.Info, message);

    public void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    public void Error(string message) => Sink.Write(LogLevel.Error, message);
}
