using System.Diagnostics.CodeAnalysis;

namespace TinyGarage.Platform.Scenes;

/// <summary>Something the engine can destroy: a scene object or a component.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has destroyed it (at the end of the frame in which Destroy was asked).</summary>
    public bool IsDestroyed { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>The engine's test for "is there one": a destroyed object counts as none.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
