using TinyGarage.Game.Ads;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// The workshop's controller: prepares the scene on its first frame, answers the toolbar, restarts the hint
/// arrow, runs the screw step's waits and the whole oil step, and leaves the scene. The drag tool finds it by
/// the object name "repairScene". Every object is looked up by name when it is used.
/// </summary>
public sealed class repairScene : Component
{
    private const float BottleTurnedZ = -88.511f;

    private static readonly string[] HiddenAtStart = ["pistonscrew", "Drops", "Drops1", "Drops2", "Drops3"];

    private static readonly string[] HiddenAfterShowerButton = ["Piston_parts", "Pistonmake", "hand", "arrow", "OilEngine"];

    // The oil step's tween completions, made with the component, not each time a step starts its tween.
    private readonly Action _oncomplete, _oidrops, _moveoutside;

    public repairScene()
    {
        _oncomplete = oncomplete;
        _oidrops = oidrops;
        _moveoutside = moveoutside;
    }

    protected override void Start()
    {
        var game = GameManager.Instance(this);
        game.check2 = true;
        game.check1 = false;
        Find(game.SelectedCarName).Show();
        Find("showerparticles").Particles().SortingOrder = 50;
        Find("oildrops").Particles().SortingOrder = 10;
        Find("Towel_button").SwitchButton(false);
        Find("Engine_button").SwitchButton(false);
        Find("Shower_button").SwitchButton(true);
        Find("Piston_button").SwitchButton(false);
        Find("Screw_button").SwitchButton(false);
        Find("oil_button").SwitchButton(false);
        Find("SatrParticles").Particles().SortingOrder = 50;
        foreach (var name in HiddenAtStart)
            Find(name).Hide();
        Find("Shower_button").AddComponent<ScaleBtnEffect>();
        Find("CleanEngine").Sprite().Color = new Color(1, 1, 1, 0);
        foreach (var name in HiddenAfterShowerButton)
            Find(name).Hide();
        RequestSceneEntryAd();
    }

    // The ads code puts the workshop's scene-entry interstitial request here, as the last step of the preparation.
    private void RequestSceneEntryAd()
    {
        AdsController.Instance(this)?.ShowSecondaryInterstitial();
    }

    // ----- toolbar -----

    public void Shower_buttonBtnAction()
    {
        var button = Find("Shower_button");
        button.StopTweens();
        button.SwitchButton(false);
        var shower = Find("Shower");
        shower.AddComponent<Drag>();
        shower.SlideTo(3.861387f, -1.281361f);
    }

    public void Towel_buttonBtnAction()
    {
        var button = Find("Towel_button");
        button.SwitchButton(false);
        button.StopTweens();
        var towel = Find("Towel");
        towel.SlideTo(-3.55685f, -1.626487f);
        towel.AddComponent<Drag>();
    }

    public void Piston_buttonBtnAction()
    {
        var button = Find("Piston_button");
        button.StopTweens();
        Find("CleanEngine").Hide();
        button.SwitchButton(false);
        Find("Piston_parts").Show();
        Find("Pistonmake").Show();
        var first = Find("6");
        first.AddComponent<Drag>();
        first.AddComponent<ScaleBtnEffect>();
        // The arrow shows the first piece's place at once, not only once the piece is picked up.
        var arrowObject = Find("arrow");
        arrowObject.Show();
        arrowObject.Transform.Position = Drag.FirstPistonArrow;
        arrow();
        // The spent shower and towel buttons leave together; the screw and oil buttons come forward.
        Find("Screw_button").SlideTo(3.915296f, 1.39f);
        Find("oil_button").SlideTo(4.084966f, -0.27f);
        Find("Shower_button").SlideTo(6.201863f, 1.757063f);
        Find("Towel_button").SlideTo(6.201863f, 1.757063f);
    }

    public void Screw_buttonBtnAction()
    {
        var button = Find("Screw_button");
        button.SwitchButton(false);
        button.StopTweens();
        var screwdriver = Find("Screwdriver");
        screwdriver.SlideTo(2.723953f, -0.531896f);
        screwdriver.AddComponent<Drag>();
    }

    public void oil_buttonBtnAction()
    {
        var button = Find("oil_button");
        button.SwitchButton(false);
        button.StopTweens();
        Find("CleanEngine").Hide();
        Find("DirtyEngine").Hide();
        Find("pistonscrew").Hide();
        Find("OilEngine").Show();
        Find("Bottle").MoveTo(TweenAxes.XY(-2.589887f, 2.578951f), 2f, EaseType.easeOutExpo).Then(_oncomplete);
    }

    /// <summary>The engine button is switched off on entry and never switched on.</summary>
    public void Engine_buttonBtnAction()
    {
    }

    public void Next_buttonBtnAction() => Scene.LoadScene(SceneIndex.Finale);

    public void BackbuttonBtnAction() => Scene.LoadScene(SceneIndex.StoryIntro);

    // ----- hint arrow -----

    /// <summary>
    /// Restarts the arrow's bob from where the arrow now stands; callers place the arrow first. The arrow
    /// never carries more than one bob.
    /// </summary>
    public void arrow()
    {
        var arrowObject = Find("arrow");
        arrowObject.StopTweens();
        if (arrowObject.GetComponent<DownArrowEffect>() is { } old)
            arrowObject.RemoveComponent(old);
        arrowObject.AddComponent<DownArrowEffect>();
        arrowObject.Sprite().Color = new Color(1, 1, 1, 1);
    }

    // ----- screw step -----

    /// <summary>After the first screw place: the screwdriver can be picked up again 4 s later.</summary>
    public IEnumerator<Wait> showm()
    {
        yield return Wait.Seconds(4f);
        Find("Screwdriver").AddComponent<Drag>();
    }

    /// <summary>A message target that reopens the screwdriver the same way as the first screw place.</summary>
    public void delay() => StartSequence(showm(), nameof(showm));

    /// <summary>Ends the screw step after the second place.</summary>
    public void wait()
    {
        var game = GameManager.Instance(this);
        if (game.check1 && game.check2 && Find("Screwdriver").GetComponent<Drag>() is { } drag)
            drag.GameObject.RemoveComponent(drag);
        StartSequence(move(), nameof(move));
    }

    public IEnumerator<Wait> move()
    {
        yield return Wait.Seconds(6f);
        Find("screwsound").Sound().Stop();
        Find("Screwdriver").SlideTo(8.284683f, 0.0644722f);
        var oil = Find("oil_button");
        oil.SwitchButton(true);
        oil.AddComponent<ScaleBtnEffect>();
    }

    // ----- oil step: a chain of tween completions and one timed wait -----

    /// <summary>The bottle has arrived: it tips over to pour after a 3 s pause.</summary>
    public void oncomplete()
    {
        Find("Bottle").RotateTo(TweenAxes.OnlyZ(BottleTurnedZ), 0.6f, EaseType.easeInElastic, TweenOptions.After(3f)).Then(_oidrops);
    }

    /// <summary>The bottle is tipped: the oil and its sound start.</summary>
    public void oidrops()
    {
        Find("dropsound").Sound().Play();
        Find("oildrops").Particles().Play();
        StartSequence(finish(), nameof(finish));
    }

    /// <summary>13 s of pouring; the bottle then stays tipped for 5 s before it turns back upright.</summary>
    public IEnumerator<Wait> finish()
    {
        yield return Wait.Seconds(13f);
        Find("oildrops").Particles().Stop();
        Find("Bottle").RotateTo(TweenAxes.OnlyZ(0f), 1f, EaseType.easeInElastic, TweenOptions.After(5f)).Then(_moveoutside);
        Find("dropsound").Sound().Stop();
    }

    /// <summary>The bottle is upright again: it leaves, stars burst and the Next button slides in.</summary>
    public void moveoutside()
    {
        Find("Bottle").SlideTo(-5.752747f, 2.131677f);
        Find("SatrParticles").Particles().Play();
        Find("particlesound").Sound().Play();
        Find("Next_button").SlideTo(-4.117379f, 1.13f);
    }
}
