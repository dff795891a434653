/*
 * Line severities; ConsoleLogSink chooses its stream and prefix by them.
 */
namespace TinyGarage.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
