namespace TinyGarage.Platform;

public sealed partial class Engine
{
    private long _transformChanges;

    /// <summary>Counts changes to the transforms of this engine's objects, so a world matrix kept can tell it is out of date.</summary>
    internal long NextTransformChange() => ++_transformChanges;
}
