using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game;

/// <summary>
/// The endless landscape behind the story and the finale: two panels "BG" and "BG1" slide left at a constant
/// speed, and each time one reaches the centre the one gone out on the left is put back on the right. Each
/// arriving slide calls the controller's <c>moveBackgrounds1</c> or <c>moveBackground2</c> by name.
/// </summary>
internal static class BackdropLoop
{
    /// <summary>Where a panel is put back, to the right of the visible one.</summary>
    public static readonly Vector3 WrapIn = new(9.585157f, 0, 0);

    /// <summary>Where an arriving panel stops and hands over.</summary>
    public const float CentreX = -0.01f;

    /// <summary>Where a leaving panel stops, out of view on the left.</summary>
    public const float ExitX = -9.585157f;

    /// <summary>Where "BG" stops in the scene's first slide only.</summary>
    public const float FirstExitX = -9.170314f;

    /// <summary>The scene's first slide, on the controller's first frame.</summary>
    public static void Begin(Component controller, float speed)
    {
        var engine = controller.Engine;
        Slide(engine.Find("BG"), FirstExitX, speed, null, controller);
        Slide(engine.Find("BG1"), CentreX, speed, "moveBackgrounds1", controller);
    }

    /// <summary>"BG1" is in the centre: "BG" comes round again from the right, "BG1" leaves.</summary>
    public static void OnBg1Centred(Component controller, float speed)
    {
        var engine = controller.Engine;
        var bg = engine.Find("BG");
        var bg1 = engine.Find("BG1");
        bg.StopTweens();
        bg1.StopTweens();
        bg.Transform.Position = WrapIn;
        Slide(bg, CentreX, speed, "moveBackground2", controller);
        Slide(bg1, ExitX, speed, null, controller);
    }

    /// <summary>"BG" is in the centre: "BG1" comes round again from the right, "BG" leaves.</summary>
    public static void OnBgCentred(Component controller, float speed)
    {
        var engine = controller.Engine;
        engine.Log.Info("background 2 ");
        var bg = engine.Find("BG");
        var bg1 = engine.Find("BG1");
        bg.StopTweens();
        bg1.StopTweens();
        bg1.Transform.Position = WrapIn;
        Slide(bg, ExitX, speed, null, controller);
        Slide(bg1, CentreX, speed, "moveBackgrounds1", controller);
    }

    // World x only, at constant speed; only the arriving panel's slide calls back.
    private static void Slide(GameObject panel, float x, float speed, string? then, Component controller)
    {
        var args = then is null
            ? new TweenArgs("x", x, "speed", speed, "easetype", EaseType.linear)
            : new TweenArgs("x", x, "speed", speed, "easetype", EaseType.linear, "oncomplete", then, "oncompletetarget", controller.GameObject);
        panel.MoveTo(args);
    }
}
