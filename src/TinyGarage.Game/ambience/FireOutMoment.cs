using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// Putting the fire out gets a moment of its own: when the flames have been damped down to a wisp (their alpha
/// at its minimum), the moon wakes up, swells and smiles, the stars round it twinkle and a cheer plays, for
/// <see cref="seconds"/>. It draws no random numbers, so the yard's own randomness runs as without it. The fire itself is left to grow back as it always does; once it is half
/// grown again, the next putting-out earns the moment again.
/// </summary>
public sealed class FireOutMoment : Component
{
    /// <summary>The object with the <see cref="Fire"/>; its first element's particles are watched.</summary>
    public GameObject? fire;

    public GameObject? moon;

    /// <summary>The moon's picture while it smiles, in the collection of its own picture.</summary>
    public string smilePicture = "moon_smile";

    /// <summary>Objects whose billboard twinkles during the moment (the stars round the moon).</summary>
    public List<GameObject> stars = new();

    public AudioClip? cheer;

    public float seconds = 4f;

    private float _left;
    private bool _armed = true;
    private ArtPicture? _restingMoon;
    private float _moonSize;
    private float[] _starSizes = [];

    /// <summary>The moment is on now.</summary>
    public bool IsOn => _left > 0;

    /// <summary>Times the moment has come, this scene.</summary>
    public int Count { get; private set; }

    protected override void Update()
    {
        if (fire is null || fire.GetComponent<Fire>() is not { particles.Count: > 0 } burning || burning.particles[0] is not { part: { } flames } element)
            return;
        float alpha = flames.StartColor.A;
        if (_left > 0)
        {
            _left -= Engine.Clock.DeltaTime;
            Twinkle(1f - _left / seconds);
            if (_left <= 0)
                End();
        }
        if (_armed && alpha <= element.minAlpha + 0.01f)
        {
            _armed = false;
            Begin();
        }
        else if (!_armed && alpha >= (element.minAlpha + element.maxAlpha) / 2f)
        {
            _armed = true;
        }
    }

    private void Begin()
    {
        if (_left <= 0)
        {
            var billboard = moon?.GetComponent<Billboard3D>();
            _restingMoon = billboard?.Picture;
            _moonSize = billboard?.Size ?? 0f;
            if (billboard?.Picture is { } resting && FindPicture(resting, smilePicture) is { } smile)
                billboard.Picture = smile;
            if (_starSizes.Length != stars.Count)
                _starSizes = new float[stars.Count];
            for (int i = 0; i < stars.Count; i++)
                _starSizes[i] = stars[i].GetComponent<Billboard3D>()?.Size ?? 0f;
        }
        if (cheer is not null)
            Engine.Audio.PlayOneShot(cheer, 1f);
        _left = seconds;
        Count++;
    }

    // The moon swells up to look down at the yard and back; each star swells and shrinks on its own beat.
    private void Twinkle(float progress)
    {
        if (moon?.GetComponent<Billboard3D>() is { } face)
            face.Size = _moonSize * (1f + 0.6f * MathF.Sin(MathF.PI * MathF.Min(1f, progress * 1.25f)));
        for (int i = 0; i < stars.Count && i < _starSizes.Length; i++)
        {
            if (stars[i].GetComponent<Billboard3D>() is { } star)
                star.Size = _starSizes[i] * (1f + 0.5f * MathF.Abs(MathF.Sin((progress * 6f + i * 0.37f) * MathF.PI)));
        }
    }

    private void End()
    {
        _left = 0;
        if (moon?.GetComponent<Billboard3D>() is { } billboard && _restingMoon is not null)
        {
            billboard.Picture = _restingMoon;
            billboard.Size = _moonSize;
        }
        for (int i = 0; i < stars.Count && i < _starSizes.Length; i++)
        {
            if (stars[i].GetComponent<Billboard3D>() is { } star)
                star.Size = _starSizes[i];
        }
    }

    // The smiling moon lies in the collection of the resting one.
    private ArtPicture FindPicture(ArtPicture resting, string name) =>
        Engine.Art.Find(resting.Collection, name)
        ?? throw new MissingSceneContentException($"FireOutMoment on \"{GameObject.Name}\": collection \"{resting.Collection}\" has no picture \"{name}\"");
}
