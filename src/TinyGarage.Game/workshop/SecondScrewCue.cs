using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// Shows where the second screw goes: a ring pulsing on its place from the moment the screwdriver can be picked
/// up again after the first screw until the second is in. It only looks at the screw step's state.
/// </summary>
public sealed class SecondScrewCue : Component
{
    public GameObject? screwdriver;

    private float _time;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void Update()
    {
        var game = GameManager.Instance(this);
        bool show = game.check1 && !game.check2 && screwdriver.Exists() && screwdriver.GetComponent<Drag>() is not null;
        if (!show)
        {
            _time = 0;
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        _time += Scene.Clock.DeltaTime;
        float s = 1f + 0.12f * MathF.Sin(_time * MathF.Tau * 1.2f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
