using System.Numerics;
using TinyGarage.Game.Ads;
using TinyGarage.Platform.Ads;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>Small scenes and helpers shared by the ad tests.</summary>
public static class AdScenes
{
    /// <summary>A scene with nothing but the ad controller.</summary>
    public const string ControllerOnly = """
        index: 0
        name: ads fixture
        objects:
          - name: AdsController
            components:
              - type: AdsController
                SecondaryGameId: "1234567"
        """;

    /// <summary>A scene with a pressable tyre in the middle and nothing else (for input under ads).</summary>
    public const string Plain = """
        index: 0
        name: plain fixture
        objects:
          - name: Tyre
            position: [0, 0, 0]
            sprite: { collection: cars, picture: tyre, order: 1 }
            collider: { box: [1, 1] }
        """;

    /// <summary>A native ad panel; the panel's own active flag is given.</summary>
    public static string NativePanel(bool panelActive) => $$"""
        index: 0
        name: native fixture
        objects:
          - name: NativeAdPanel
            position: [4, 2, 0]
            components:
              - type: NativeAdPanel
                AppId: test-app
                NativeAdId: test-native
                adIcon: AdIcon
                BodyImage: AdImage
                adChoices: AdChoices
                adHeadline: AdHeadline
                adCallToAction: AdCallToAction
                adAdvertiser: AdAdvertiser
                NativePanelChild: NativePanelChild
            children:
              - name: NativePanelChild
                active: {{(panelActive ? "true" : "false")}}
                children:
                  - name: AdIcon
                    position: [-0.6, 0.3, 0]
                    components: [ { type: UiImage, Size: [0.5, 0.5] } ]
                  - name: AdImage
                    position: [-0.3, -0.3, 0]
                    components: [ { type: UiImage, Size: [1.2, 0.6], Color: "#cccccc" } ]
                  - name: AdChoices
                    position: [0.9, 0.55, 0]
                    components: [ { type: UiImage, Size: [0.2, 0.2] } ]
                  - name: AdHeadline
                    position: [0.2, 0.4, 0]
                    components: [ { type: UiText, Size: [1.4, 0.2], Text: "" } ]
                  - name: AdAdvertiser
                    position: [0.2, 0.2, 0]
                    components: [ { type: UiText, Size: [1.4, 0.16] } ]
                  - name: AdCallToAction
                    position: [0.7, -0.3, 0]
                    components: [ { type: UiText, Size: [0.6, 0.3] } ]
        """;

    /// <summary>A game on a scene with fast, always-filled ads (set before the first frame).</summary>
    public static TestGame Start(string yaml, float loadSeconds = 0.1f, Action<AdSettings>? configure = null)
    {
        var game = TestGame.FromYaml(yaml);
        var settings = game.Engine.Ads.Settings;
        settings.LoadSeconds = loadSeconds;
        configure?.Invoke(settings);
        return game;
    }

    public static AdsController Controller(this TestGame game) =>
        AdsController.Instance(game.Engine) ?? throw new InvalidOperationException("no ads controller");

    /// <summary>Types the grown-up gate's answer on its keypad, as a grown-up would.</summary>
    public static void PassGate(this TestGame game)
    {
        var gate = game.Engine.Gate ?? throw new InvalidOperationException("no grown-up gate");
        Assert.True(gate.IsShown, "the grown-up gate is not shown");
        foreach (char figure in gate.RightAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            game.Tap(gate.ButtonCentre(figure - '0'));
    }

    /// <summary>Taps the full-screen ad's close button as a player would.</summary>
    public static void TapClose(this TestGame game) => game.Tap(game.Engine.Ads.CloseButtonPoint);

    public static Vector2 Position(this TestGame game, string name)
    {
        var p = game.Find(name).Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
