using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// The sprinkler's sound: each press plays the opening sound and schedules the loop at full volume for when it
/// ends; each release stops the opening sound and fades the loop out (it keeps playing, silent, until the next press).
/// </summary>
public sealed class SprinklerAudio : Component
{
    private const string FadeOutName = "FadeOut";

    public AudioSource? audioStart;
    public AudioSource? audioLoop;

    /// <summary>Volume the loop loses per second while it fades out.</summary>
    public float fadeSpeed;

    protected override void Update()
    {
        var pointer = Engine.Pointer;
        if (pointer.WentDown)
        {
            var start = OpeningSound;
            var loop = LoopSound;
            start.Play();
            StopSequence(FadeOutName);
            loop.Volume = 1f;
            var clip = start.Clip ?? throw new MissingSceneContentException($"SprinklerAudio on \"{GameObject.Name}\": audioStart has no clip");
            loop.PlayDelayed(clip.Length);
        }
        if (pointer.WentUp)
        {
            OpeningSound.Stop();
            StartSequence(FadeOut(), FadeOutName);
        }
    }

    /// <summary>Lowers the loop's volume by fadeSpeed per second, a frame at a time, until it is silent.</summary>
    private IEnumerator<Wait> FadeOut()
    {
        var loop = LoopSound;
        while (loop.Volume > 0f)
        {
            loop.Volume -= fadeSpeed * Scene.Clock.DeltaTime;
            yield return Wait.NextFrame;
        }
    }

    private AudioSource OpeningSound => audioStart ?? throw new MissingSceneContentException($"SprinklerAudio on \"{GameObject.Name}\" has no audioStart");

    private AudioSource LoopSound => audioLoop ?? throw new MissingSceneContentException($"SprinklerAudio on \"{GameObject.Name}\" has no audioLoop");
}
