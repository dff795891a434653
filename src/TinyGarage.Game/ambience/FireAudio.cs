using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>The fire's crackle: its volume is twice the alpha of the flames' start colour, so it is loudest when the fire is strongest.</summary>
public sealed class FireAudio : Component
{
    private AudioSource? _source;
    private ParticleSystem? _flames;

    protected override void Awake()
    {
        _source = GameObject.Require<AudioSource>();
        _flames = GameObject.Require<ParticleSystem>();
    }

    protected override void Update()
    {
        var source = _source ?? GameObject.Require<AudioSource>();
        var flames = _flames ?? GameObject.Require<ParticleSystem>();
        source.Volume = 2f * flames.StartColor.A;
    }
}
