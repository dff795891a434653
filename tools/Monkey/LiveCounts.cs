using TinyGarage.Platform.Hosting;

namespace TinyGarage.Monkey;

/// <summary>What the engine holds alive at one moment: a round of play that leaks anything changes one of these.</summary>
public readonly record struct LiveCounts(int Objects, int Components, int Sequences, int Timers, int Tweens, int SoundsPlaying, int Overlays)
{
    public static LiveCounts Of(Engine engine) => new(
        engine.Objects.Count,
        engine.ComponentCount,
        engine.Sequences.Count,
        engine.Timers.Count,
        engine.Tweens.Count,
        engine.Audio.PlayingCount,
        engine.Overlays.Count);

    public override string ToString() =>
        $"{Objects} objects, {Components} components, {Sequences} sequences, {Timers} timers, {Tweens} tweens, {SoundsPlaying} sounds playing, {Overlays} overlays";
}
