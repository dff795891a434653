/*
 * Turns elapsed time into a frame number and puts that frame on the object's SpriteRenderer. Play
 * sets the clip, rewinds the clock and shows frame 0 at once; SpriteAnimators then calls Advance
 * on each step. A finished or stopped clip clears _playing but stays in CurrentClip, which
 * ShowFrame reads.
 */
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Sprites;

/// <summary>Plays clips on the sprite of its object; a clip played once stays on its last frame.</summary>
public sealed class SpriteAnimator : Component
{
    private readonly List<AnimationClip> _clips = new();
    private AnimationClip? _playing;
    private float _time;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public AnimationClip? DefaultClip { get; internal set; }

    public bool PlayOnStart { get; internal set; }

    public bool IsPlaying => _playing is not null;

    public AnimationClip? CurrentClip { get; private set; }

    internal void AddClip(AnimationClip clip) => _clips.Add(clip);

    /// <summary>Plays the default clip from its first frame.</summary>
    public void Play()
    {
        if (DefaultClip is not null)
            Play(DefaultClip);
    }

    /// <summary>
    /// The first clip added under the name is taken, letter case included; an unknown name throws.
    /// </summary>
    public void Play(string clipName)
    {
        var clip = _clips.Find(c => c.Name == clipName)
            ?? throw new MissingSceneContentException($"Animator of \"{GameObject.Name}\" has no clip \"{clipName}\"");
        Play(clip);
    }

    public void Stop() => _playing = null;

    private void Play(AnimationClip clip)
    {
        _playing = clip;
        CurrentClip = clip;
        _time = 0;
        ShowFrame(0);
    }

    protected internal override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    /// <summary>
    /// Time stands still while the object is inactive, so the clip resumes where it was.
    /// </summary>
    internal void Advance(float deltaSeconds)
    {
        if (_playing is not { } clip || clip.Frames.Count == 0 || !GameObject.ActiveInHierarchy)
            return;
        _time += deltaSeconds;
        // The small addition keeps rounding from holding a frame back: 0.3 s at 10 frames a second
        // may come to 2.99999, which the cast would cut to 2.
        int frame = (int)(_time * clip.FramesPerSecond + 1e-4f);
        if (frame >= clip.Frames.Count)
        {
            // With 4 frames, number 5 becomes 1 in a loop and 3 otherwise.
            if (clip.Loop)
            {
                frame %= clip.Frames.Count;
            }
            else
            {
                frame = clip.Frames.Count - 1;
                _playing = null;
            }
        }
        ShowFrame(frame);
    }

    private void ShowFrame(int index)
    {
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite?.Collection is { } collection && CurrentClip is { } clip && clip.Frames.Count > 0)
            sprite.SetPicture(collection, clip.Frames[Math.Clamp(index, 0, clip.Frames.Count - 1)]);
    }
}
