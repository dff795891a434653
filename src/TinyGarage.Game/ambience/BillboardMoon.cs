using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Keeps a prop facing the camera object every frame (forward axis at it, world up as up).</summary>
public sealed class BillboardMoon : Component
{
    public GameObject? cam;

    protected override void Update()
    {
        var target = cam ?? throw new MissingSceneContentException($"BillboardMoon on \"{GameObject.Name}\" has no cam");
        Transform.LookAt(target.Transform.Position);
    }
}
