using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The endless landscape behind the story and the finale: two panels "BG" and "BG1" slide left at a constant
/// speed, and each time one reaches the centre the one gone out on the left is put back on the right. Each
/// arriving slide calls the controller's <c>moveBackgrounds1</c> or <c>moveBackground2</c>.
/// Each controller owns one; the slides' parameters never change, so they are made once.
/// </summary>
internal sealed class BackdropLoop
{
    private readonly Component _controller;
    private readonly float _speed;
    private readonly TweenArgs _bgFirstExit, _bg1ToCentre, _bgToCentre, _bg1ToExit, _bgToExit;

    public BackdropLoop(Component controller, float speed, Action moveBackgrounds1, Action moveBackground2)
    {
        _controller = controller;
        _speed = speed;
        _bgFirstExit = Slide(FirstExitX, null);
        _bg1ToCentre = Slide(CentreX, moveBackgrounds1);
        _bgToCentre = Slide(CentreX, moveBackground2);
        _bg1ToExit = Slide(ExitX, null);
        _bgToExit = Slide(ExitX, null);
    }

    /// <summary>Where a panel is put back, to the right of the visible one.</summary>
    public static readonly Vector3 WrapIn = new(9.585157f, 0, 0);

    /// <summary>Where an arriving panel stops and hands over.</summary>
    public const float CentreX = -0.01f;

    /// <summary>Where a leaving panel stops, out of view on the left.</summary>
    public const float ExitX = -9.585157f;

    /// <summary>Where "BG" stops in the scene's first slide only.</summary>
    public const float FirstExitX = -9.170314f;

    /// <summary>The scene's first slide, on the controller's first frame.</summary>
    public void Begin()
    {
        var engine = _controller.Engine;
        engine.Find("BG").MoveTo(_bgFirstExit);
        engine.Find("BG1").MoveTo(_bg1ToCentre);
    }

    /// <summary>"BG1" is in the centre: "BG" comes round again from the right, "BG1" leaves.</summary>
    public void OnBg1Centred()
    {
        var engine = _controller.Engine;
        var bg = engine.Find("BG");
        var bg1 = engine.Find("BG1");
        bg.StopTweens();
        bg1.StopTweens();
        bg.Transform.Position = WrapIn;
        bg.MoveTo(_bgToCentre);
        bg1.MoveTo(_bg1ToExit);
    }

    /// <summary>"BG" is in the centre: "BG1" comes round again from the right, "BG" leaves.</summary>
    public void OnBgCentred()
    {
        var engine = _controller.Engine;
        engine.Log.Info("background 2 ");
        var bg = engine.Find("BG");
        var bg1 = engine.Find("BG1");
        bg.StopTweens();
        bg1.StopTweens();
        bg1.Transform.Position = WrapIn;
        bg.MoveTo(_bgToExit);
        bg1.MoveTo(_bg1ToCentre);
    }

    // World x only, at constant speed; only the arriving panel's slide calls back.
    private TweenArgs Slide(float x, Action? then) => TweenArgs.Of(TweenAxes.OnlyX(x), TweenPace.PerSecond(_speed), EaseType.linear, then: then);
}
