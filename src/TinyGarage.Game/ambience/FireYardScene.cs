using TinyGarage.Game.Shell;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// The fire yard's controller: raises the scene's sound from silence when it opens, and its Back button (and
/// the back key) lead to the main menu. Leaving restores full sound, so a fade cut short does not quieten the menu.
/// </summary>
public sealed class FireYardScene : Component
{
    /// <summary>The component that drives the master volume; its fade is raised from 0 to 1.</summary>
    public FadeInAudio? FadeIn;

    /// <summary>Seconds the sound takes to come up.</summary>
    public float FadeInTime = 1.5f;

    protected override void Start()
    {
        if (FadeIn is not null)
            StartSequence(RaiseSound(FadeIn), "RaiseSound");
    }

    public void Back_buttonBtnAction() => Scene.LoadScene(SceneIndex.MainMenu);

    protected override void OnDestroy() => Engine.Audio.MasterVolume = 1f;

    private IEnumerator<Wait> RaiseSound(FadeInAudio audio)
    {
        float elapsed = 0f;
        audio.fade = 0f;
        while (audio.fade < 1f)
        {
            yield return Wait.NextFrame;
            elapsed += Scene.Clock.DeltaTime;
            audio.fade = FadeInTime > 0 ? MathF.Min(1f, elapsed / FadeInTime) : 1f;
        }
    }
}
