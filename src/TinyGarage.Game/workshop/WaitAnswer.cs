using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// Something to touch while the workshop makes the child wait: during the oil step the bottle and the engine
/// glug and bubble, during the screw step's pauses the screwdriver and the screws wobble and click.
/// Presentation only: no message, timing or position of the repair changes.
/// </summary>
public sealed class WaitAnswer : Component
{
    /// <summary>
    /// The wait it answers in: "oil" (the oil step), "pour" (while the oil pours; the object can be pressed only
    /// then, as the bottle waits out of view above the screen) or "screws" (the screw step's two pauses).
    /// </summary>
    public string during = "";

    public AudioClip? sound;

    /// <summary>A second picture that answers with this one (the screwdriver with the screws).</summary>
    public GameObject? also;

    /// <summary>A particle burst played with the answer (the oil's bubbles).</summary>
    public ParticleSystem? burst;

    /// <summary>Whether the workshop is now in the wait this answers in.</summary>
    public bool Waiting => during switch
    {
        "oil" => IsShown(Engine.TryFind("OilEngine")),
        "pour" => Engine.TryFind("oildrops")?.GetComponent<ParticleSystem>() is { IsPlaying: true },
        "screws" => InScrewPause(Engine),
        _ => false,
    };

    protected override void Awake()
    {
        if (during is not ("oil" or "pour" or "screws"))
            throw new InvalidOperationException($"WaitAnswer on \"{GameObject.Name}\": during must be \"oil\", \"pour\" or \"screws\", not \"{during}\"");
        Update();
    }

    protected override void Update()
    {
        if (during == "pour" && GameObject.GetComponent<Collider2D>() is { } collider)
            collider.Enabled = Waiting;
    }

    protected override void OnPointerDown()
    {
        if (!Waiting)
            return;
        if (sound is not null)
            Engine.Audio.PlayOneShot(sound, 1f);
        var kind = during == "screws" ? JiggleKind.Wobble : JiggleKind.Pulse;
        Jiggle.Play(GameObject, kind);
        if (also.Exists())
            Jiggle.Play(also, kind);
        burst?.Play();
    }

    /// <summary>
    /// Between the first screw and the screwdriver's return, and between the second screw and its leaving: the
    /// first screw is in and the screwdriver cannot be dragged, and the oil button is not yet on.
    /// </summary>
    public static bool InScrewPause(Platform.Hosting.Engine engine)
    {
        var screwdriver = engine.TryFind("Screwdriver");
        var oil = engine.TryFind("oil_button")?.GetComponent<Button>();
        return GameManager.Instance(engine).check1 && screwdriver is not null && screwdriver.GetComponent<Drag>() is null
            && oil is { Enabled: false } && !IsShown(engine.TryFind("OilEngine"));
    }

    private static bool IsShown(GameObject? obj) => obj is not null && obj.Transform.LocalScale.X > 0;
}
