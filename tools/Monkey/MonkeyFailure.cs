namespace TinyGarage.Monkey;

/// <summary>What stopped a run, and where: its number and the event index reproduce it.</summary>
public sealed record MonkeyFailure(int Run, int EventIndex, long Frame, int Scene, string Event, string Kind, string Message)
{
    public string Describe() =>
        $"run {Run}, event {EventIndex} (frame {Frame}, scene {Scene}, {Event}): {Kind}: {Message}";

    /// <summary>The command that replays the run up to and including the failing event, tracing the last few.</summary>
    public string ReproduceCommand =>
        $"dotnet run -c Release --project tools/Monkey -- --run {Run} --events {EventIndex + 1} --trace-from {Math.Max(0, EventIndex - 20)}";
}
