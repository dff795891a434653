using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// One varying element of the fire, edited in the scene as an entry of <see cref="Fire.particles"/>: a particle
/// system whose start-colour alpha and emission rate, and a light whose intensity and range, grow and sink
/// between bounds. Growth adds a fresh random term each call; damping has none; neither clamps, so a value can
/// end one step past its bound, and the next call then leaves it alone.
/// </summary>
public sealed class ParticleHelper
{
    public ParticleSystem? part;
    public Light? light;

    public bool varyAlpha;
    public bool varyEmission;
    public bool varyIntensity;
    public bool varyRange;

    public float minAlpha;
    public float maxAlpha;
    public float alphaIncreaseRate;
    public float alphaDecreaseRate;
    public float alphaVariation;

    public float minEmission;
    public float maxEmission;
    public float emissionIncreaseRate;
    public float emissionDecreaseRate;
    public float emissionVariation;

    public float minIntensity;
    public float maxIntensity;
    public float intensityIncreaseRate;
    public float intensityDecreaseRate;
    public float intensityVariation;

    public float minRange;
    public float maxRange;
    public float rangeIncreaseRate;
    public float rangeDecreaseRate;
    public float rangeVariation;

    public void IncreaseAlpha()
    {
        var system = Particles;
        var color = system.StartColor;
        if (color.A < maxAlpha)
            system.StartColor = color with { A = Grown(system, color.A, alphaIncreaseRate, alphaVariation) };
    }

    public void DecreaseAlpha()
    {
        var system = Particles;
        var color = system.StartColor;
        if (color.A > minAlpha)
            system.StartColor = color with { A = Damped(system, color.A, alphaDecreaseRate) };
    }

    public void IncreaseEmission()
    {
        var system = Particles;
        float v = system.EmissionRate;
        if (v < maxEmission)
            system.EmissionRate = Grown(system, v, emissionIncreaseRate, emissionVariation);
    }

    public void DecreaseEmission()
    {
        var system = Particles;
        float v = system.EmissionRate;
        if (v > minEmission)
            system.EmissionRate = Damped(system, v, emissionDecreaseRate);
    }

    public void IncreaseIntensity()
    {
        var l = Light;
        float v = l.Intensity;
        if (v < maxIntensity)
            l.Intensity = Grown(l, v, intensityIncreaseRate, intensityVariation);
    }

    public void DecreaseIntensity()
    {
        var l = Light;
        float v = l.Intensity;
        if (v > minIntensity)
            l.Intensity = Damped(l, v, intensityDecreaseRate);
    }

    public void IncreaseRange()
    {
        var l = Light;
        float v = l.Range;
        if (v < maxRange)
            l.Range = Grown(l, v, rangeIncreaseRate, rangeVariation);
    }

    public void DecreaseRange()
    {
        var l = Light;
        float v = l.Range;
        if (v > minRange)
            l.Range = Damped(l, v, rangeDecreaseRate);
    }

    private ParticleSystem Particles => part ?? throw new Platform.Scenes.MissingSceneContentException("A fire element that varies alpha or emission has no particle system (part)");

    private Light Light => light ?? throw new Platform.Scenes.MissingSceneContentException("A fire element that varies intensity or range has no light");

    // The random term was made for a frame of 1/60 s; a longer frame draws it once and scales it, so the fire
    // grows back as fast on a slow computer.
    private static float Grown(Platform.Scenes.Component on, float value, float rate, float variation) =>
        value + rate * on.Engine.Clock.DeltaTime + on.Engine.Random.Range(0f, variation) * ReferenceFrames.In(on.Engine.Clock.DeltaTime);

    private static float Damped(Platform.Scenes.Component on, float value, float rate) =>
        value - rate * on.Engine.Clock.DeltaTime;
}
