using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// Rides on whichever of <see cref="Cars"/> is shown (local scale not 0): decorations authored once (the dirt
/// the fade tools clean) then sit on the car the player chose and move with it. The scene shows the car on
/// its first frame, so the object looks every frame and moves over when the shown car changes.
/// </summary>
public sealed class FollowShownCar : Component
{
    /// <summary>The candidates, in the order they are looked at.</summary>
    public List<GameObject> Cars = new();

    protected override void Update()
    {
        if (IsShown(GameObject.Parent) && Cars.Contains(GameObject.Parent!))
            return;
        foreach (var car in Cars)
        {
            if (!IsShown(car))
                continue;
            GameObject.SetParent(car, keepWorldPosition: false);
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
    }

    private static bool IsShown(GameObject? car) =>
        car.Exists() && car.Transform.LocalScale.X != 0f && car.Transform.LocalScale.Y != 0f;
}
