namespace TinyGarage.Platform.Logging;

/// <summary>Where the platform log goes: the console in the window build, a capturing list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
