using System.Numerics;
using TinyGarage.Game.Ads;
using TinyGarage.Game.Effects;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The car selection (scene 1): the title and the four cars slide into a two-by-two layout; a tapped car is
/// stored in the game state and the story follows 0.7 s later. The tapped car shows at once that it was chosen
/// (it hops, the others dim); the Back button leads to the menu, as the back key does.
/// </summary>
public sealed class SelectionScene : Component
{
    private static readonly (string Name, Vector3 Place)[] Layout =
    [
        ("Title", new Vector3(-0.09212518f, 1.94f, 0)),
        ("Car1", new Vector3(-2.54741f, 0.43f, 0)),
        ("Car3", new Vector3(-2.53174f, -1.979387f, 0)),
        ("Car2", new Vector3(2.346897f, 0.43f, 0)),
        ("Car4", new Vector3(2.627129f, -1.969381f, 0)),
    ];

    private static readonly string[] CarNames = ["Car1", "Car2", "Car3", "Car4"];

    // Kept for each choice's dimming, so a tap on a car makes no list.
    private readonly List<SpriteRenderer> _sprites = new(16);

    protected override void Start()
    {
        // All five start together with the default ease (easeOutExpo) and end together.
        foreach (var (name, place) in Layout)
            Find(name).MoveTo(place, 1f, EaseType.easeOutExpo);
        RequestSceneEntryAd();
    }

    public void Car1BtnAction() => Choose(1);

    public void Car2BtnAction() => Choose(2);

    public void Car3BtnAction() => Choose(3);

    public void Car4BtnAction() => Choose(4);

    /// <summary>Back to the main menu, where the back key leads too.</summary>
    public void Back_buttonBtnAction() => Engine.LoadScene(SceneIndex.MainMenu);

    /// <summary>How the cars not chosen look while the story loads.</summary>
    public static readonly Color Dimmed = new(0.55f, 0.57f, 0.62f, 1f);

    /// <summary>Waits 0.7 s after a tap, then loads the story.</summary>
    public IEnumerator<Wait> changeScene()
    {
        yield return Wait.Seconds(0.7f);
        Scene.LoadScene(SceneIndex.StoryIntro);
    }

    // A later tap overwrites the choice; the first tap's change still comes first.
    private void Choose(int car)
    {
        GameManager.Instance(this).i_selectedcharacter = car;
        ShowChoice(car);
        StartSequence(changeScene(), nameof(changeScene));
    }

    // Drawn only: the cars keep their places and their slide.
    private void ShowChoice(int car)
    {
        for (int n = 1; n <= 4; n++)
        {
            var obj = Find(CarNames[n - 1]);
            var colour = n == car ? Color.White : Dimmed;
            var sprites = _sprites;
            sprites.Clear();
            obj.GetComponentsInChildren(sprites);
            foreach (var sprite in sprites)
                sprite.Color = colour;
            sprites.Clear();
            if (n == car)
                Jiggle.Play(obj, JiggleKind.Hop);
        }
    }

    // The scene-entry ad request goes here, as the last step of the first frame (the primary network's interstitial).
    private void RequestSceneEntryAd()
    {
        AdsController.Instance(this)?.ShowInterstitialAd();
    }
}
