namespace TinyGarage.Platform.Scenes;

/// <summary>A scene object or component that code needs is not in the loaded scene: a scene-authoring fault.</summary>
public sealed class MissingSceneContentException : Exception
{
    public MissingSceneContentException(string message)
        : base(message)
    {
    }
}
