using System.Numerics;
using TinyGarage.Game.Ads;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>The finale (scene 4): the repaired car before a landscape scrolling five times as fast as in the story, under falling stars.</summary>
public sealed class Final_Scene : Component
{
    private const float Speed = 5f;

    private BackdropLoop? _backdrop;

    private BackdropLoop Backdrop => _backdrop ??= new BackdropLoop(this, Speed, moveBackgrounds1, moveBackground2);

    // The backdrop and its slides are made with the scene, not in its first frame.
    protected override void Awake() => _ = Backdrop;

    protected override void Start()
    {
        Find(GameManager.Instance(this).SelectedCarName).Transform.LocalScale = Vector3.One;
        // In front of the scene's sprites of lower order.
        Find("starsparticles").Require<ParticleSystem>().SortingOrder = 50;
        Backdrop.Begin();
        RequestSceneEntryAd();
    }

    public void moveBackgrounds1() => Backdrop.OnBg1Centred();

    public void moveBackground2() => Backdrop.OnBgCentred();

    public void Replay_buttonBtnAction()
    {
        Scene.LoadScene(SceneIndex.CarSelection);
    }

    public void Home_buttonBtnAction()
    {
        Scene.LoadScene(SceneIndex.MainMenu);
    }

    // The scene-entry ad request goes here, as the last step of the first frame (the second network's interstitial).
    private void RequestSceneEntryAd()
    {
        AdsController.Instance(this)?.ShowSecondaryInterstitial();
    }
}
