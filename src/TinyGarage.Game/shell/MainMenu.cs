using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Game.Shell;

/// <summary>The main menu (scene 0): the mascot's blink and the Play, More, Rate and fire yard buttons.</summary>
public sealed class MainMenu : Component
{
    /// <summary>The maker's page in the app store, opened by More.</summary>
    public string DeveloperPageUrl = "";

    /// <summary>This game's page in the app store, opened by Rate.</summary>
    public string StorePageUrl = "";

    protected override void Start()
    {
        StartSequence(open(), nameof(open));
    }

    /// <summary>
    /// The blink, every 2 s: eyes open for a second, closed for a second, for ever. Going round the loop is the
    /// same as beginning a fresh blink sequence and ending this one (one sequence, the same clock), without a new
    /// sequence every blink.
    /// </summary>
    public IEnumerator<Wait> open()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            Find("Close_eyes").Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(1);
            Find("Close_eyes").Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Play_buttonBtnAction()
    {
        Scene.LoadScene(SceneIndex.CarSelection);
    }

    public void More_buttonBtnAction()
    {
        Scene.Log.Info("More Button press");
        Engine.OpenUrl(DeveloperPageUrl);
    }

    public void Rate_buttonBtnAction()
    {
        Scene.Log.Info("rateUs Button press");
        Engine.OpenUrl(StorePageUrl);
    }

    /// <summary>Opens the fire yard when this build holds that scene; otherwise the menu stays as it is.</summary>
    public void FireYard_buttonBtnAction()
    {
        if (Engine.Scenes.Contains(SceneIndex.FireYard))
            Scene.LoadScene(SceneIndex.FireYard);
        else
            Scene.Log.Warning($"The fire yard (scene {SceneIndex.FireYard}) is not in this build; staying on the main menu");
    }
}
