using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The story intro (scene 2): the chosen car drives in over the scrolling landscape (0–15 s), shakes with an
/// engine noise (15 s), stops with the road and wheels (18 s), smokes and offers Next (22 s, in place at 23 s).
/// </summary>
public sealed class storyScene : Component
{
    private const float Speed = 1f;

    private BackdropLoop? _backdrop;

    private BackdropLoop Backdrop => _backdrop ??= new BackdropLoop(this, Speed, moveBackgrounds1, moveBackground2);

    // The backdrop and its slides are made with the scene, not in its first frame.
    protected override void Awake() => _ = Backdrop;

    private static readonly string[] StillAtStop =
        ["BG", "BG1", "tyre1", "tyre2", "tyre3", "tyre4", "tyre5", "tyre6", "tyre7", "tyre8"];

    private string ChosenCar => GameManager.Instance(this).SelectedCarName;

    // The drive's completion, made with the component, not in its first frame.
    private readonly Action _destroy;

    public storyScene() => _destroy = Destroy;

    protected override void Start()
    {
        var car = Find(ChosenCar);
        car.Transform.LocalScale = Vector3.One;
        Backdrop.Begin();
        // The default ease (easeOutExpo) brings the car in fast and lets it roll to a stop.
        car.MoveTo(TweenAxes.XY(2.535496f, -1.878296f), 15f, EaseType.easeOutExpo).Then(_destroy);
        Find("Smoke").Transform.LocalScale = Vector3.Zero;
    }

    public void moveBackgrounds1() => Backdrop.OnBg1Centred();

    public void moveBackground2() => Backdrop.OnBgCentred();

    /// <summary>The car has arrived (called by its drive when it ends); it breaks down. Destroys nothing.</summary>
    public void Destroy()
    {
        Find(ChosenCar).ShakeRotation(new Vector3(1.1f, 1.1f, 1.1f), 6f);
        Find("CarSound").Require<AudioSource>().Play();
        StartSequence(wait(), nameof(wait));
    }

    /// <summary>3 s into the shake: the landscape and all wheels stand still and the car plays its breakdown.</summary>
    public IEnumerator<Wait> wait()
    {
        yield return Wait.Seconds(3);
        foreach (var name in StillAtStop)
            Find(name).StopTweens();
        Find(ChosenCar).Require<SpriteAnimator>().Play();
        StartSequence(smoke(), nameof(smoke));
    }

    /// <summary>4 s after the stop: the smoke shows and the Next button slides in.</summary>
    public IEnumerator<Wait> smoke()
    {
        yield return Wait.Seconds(4);
        var smokeObject = Find("Smoke");
        smokeObject.Transform.LocalScale = Vector3.One;
        smokeObject.Require<SpriteAnimator>().Play();
        Find("Next_button").MoveTo(new Vector3(4.23f, 1.36f, 0), 1f, EaseType.easeOutExpo);
    }

    public void Next_buttonBtnAction()
    {
        Scene.LoadScene(SceneIndex.Workshop);
    }

    public void Back_buttonBtnAction()
    {
        Scene.LoadScene(SceneIndex.CarSelection);
    }
}
