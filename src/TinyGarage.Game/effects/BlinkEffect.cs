using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Game.Effects;

/// <summary>Makes a sprite blink for ever: hidden, then shown, each phase a random 0 to 1 s, always plain white.</summary>
public sealed class BlinkEffect : Component
{
    /// <summary>Length of the current wait in seconds; drawn afresh before every wait, so a laid-out value never counts.</summary>
    public float time;

    protected override void Start()
    {
        StartSequence(blinkEffect(), nameof(blinkEffect));
    }

    // Each blink would begin a fresh sequence and end this one; going round the loop instead is the same
    // (one sequence, the same clock) without making a new sequence every blink.
    private IEnumerator<Wait> blinkEffect()
    {
        var sprite = GameObject.Require<SpriteRenderer>();
        while (true)
        {
            sprite.Color = new Color(1, 1, 1, 0);
            time = Scene.Random.Range(0f, 1f);
            yield return Wait.Seconds(time);
            sprite.Color = new Color(1, 1, 1, 1);
            time = Scene.Random.Range(0f, 1f);
            yield return Wait.Seconds(time);
        }
    }
}
