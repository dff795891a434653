/*
 * Checks how ParticleHelper raises and lowers a flame's alpha and emission and a light's intensity
 * and range, one call at a time. Element builds the scene and a helper whose bounds and rates are
 * set for the one quantity under test. Write puts that quantity at a chosen value, Step makes one
 * increase or decrease, and Read fetches the result from the particle system or light. The four
 * quantities share the same numbers, so the same rules and expected values serve them all.
 */
using TinyGarage.Game.Ambience;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The four quantities of a fire element grow and sink between strict bounds, without clamping.</summary>
public sealed class ParticleHelperTests
{
    private const string Scene = """
        index: 0
        name: fire element
        objects:
          - name: Flames
            particles: { startColor: "#ff804080", rate: 10 }
          - name: Glow
            light: { color: "#ff9f1c", intensity: 1, range: 5 }
        """;

    private const float Dt = TestGame.Dt;

    /// <summary>
    /// Selects the property that Read and Write touch and the pair of methods that Step calls; a
    /// new member needs an arm in each of them and in Element, since their default arms stand for
    /// Range.
    /// </summary>
    public enum Quantity
    {
        Alpha,
        Emission,
        Intensity,
        Range,
    }

    /// <summary>Start value, bounds 0.5 to 2, rate 3 per second; what one call must leave (null: see the test).</summary>
    public static TheoryData<Quantity, string, bool, float, float, float?> Cases()
    {
        var data = new TheoryData<Quantity, string, bool, float, float, float?>();
        // Six rules for each of the four quantities make 24 cases.
        foreach (var q in Enum.GetValues<Quantity>())
        {
            // The variation is 0 here, because the random part of growth would otherwise make the
            // exact result unknowable.
            data.Add(q, "grows below the maximum by rate x frame time", true, 1f, 0f, 1f + 3f * Dt);
            // The variation of 0.5 shows that at or above the maximum the random part is left out
            // too, not only the steady one.
            data.Add(q, "does not grow at the maximum", true, 2f, 0.5f, 2f);
            data.Add(q, "does not grow above the maximum", true, 2.7f, 0.5f, 2.7f);
            // The variation is 0.5 and yet the result is exact, which proves that sinking draws no
            // random term.
            data.Add(q, "sinks above the minimum by rate x frame time, with no random part", false, 1f, 0.5f, 1f - 3f * Dt);
            // The bound itself already stops the change: the value must be strictly above 0.5 to
            // sink, just as it must be strictly below 2 to grow.
            data.Add(q, "does not sink at the minimum", false, 0.5f, 0.5f, 0.5f);
            data.Add(q, "does not sink below the minimum", false, 0.2f, 0.5f, 0.2f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_step(Quantity quantity, string rule, bool grow, float start, float variation, float? expected)
    {
        var (game, helper) = Element(quantity, variation);
        Write(game, quantity, start);

        Step(helper, quantity, grow);

        // The comparison is exact, with no tolerance, so the expected values in Cases must be
        // worked out in the same float steps as the helper's. A null expectation would fail every
        // time.
        Assert.True(Read(game, quantity) == expected, $"{quantity} {rule}: expected {expected}, got {Read(game, quantity)}");
    }

    [Theory]
    [InlineData(Quantity.Alpha)]
    [InlineData(Quantity.Emission)]
    [InlineData(Quantity.Intensity)]
    [InlineData(Quantity.Range)]
    public void Growth_adds_a_fresh_random_term_and_may_pass_the_maximum_by_one_step_only(Quantity quantity)
    {
        var (game, helper) = Element(quantity, variation: 0.5f);
        var increments = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Going back to 1 before each call keeps every increment a single step from the same
            // start, well below the maximum.
            Write(game, quantity, 1f);
            Step(helper, quantity, grow: true);
            increments.Add(Read(game, quantity) - 1f);
        }
        // The random term lies between 0 and the variation of 0.5 and comes on top of the steady 3
        // x Dt; the small margin absorbs float rounding.
        Assert.All(increments, d => Assert.InRange(d, 3f * Dt - 1e-5f, 3f * Dt + 0.5f + 1e-5f));
        // Asking for more than 6 different values out of 12 tolerates chance repeats but not one
        // draw reused for all calls.
        Assert.True(increments.Distinct().Count() > 6, "every call draws its own random term");

        // Just below the maximum of 2, growth is still allowed, and the whole step is added even
        // though it ends above 2.
        Write(game, quantity, 1.999f);
        Step(helper, quantity, grow: true);
        float past = Read(game, quantity);
        Assert.InRange(past, 1.999f + 3f * Dt - 1e-5f, 1.999f + 3f * Dt + 0.5f + 1e-5f);
        Assert.True(past > 2f, "the last step is not clamped to the maximum");
        // Now that the value is past the maximum, a further call must leave it exactly as it is.
        Step(helper, quantity, grow: true);
        Assert.Equal(past, Read(game, quantity));
    }

    [Theory]
    [InlineData(Quantity.Alpha)]
    [InlineData(Quantity.Emission)]
    [InlineData(Quantity.Intensity)]
    [InlineData(Quantity.Range)]
    public void Damping_may_pass_the_minimum_by_one_step_then_stops(Quantity quantity)
    {
        var (game, helper) = Element(quantity, variation: 0.5f);
        // Just above the minimum of 0.5, one whole step is still taken and ends below it; the
        // second call then finds the value under the bound and changes nothing.
        Write(game, quantity, 0.501f);

        Step(helper, quantity, grow: false);
        Assert.Equal(0.501f - 3f * Dt, Read(game, quantity));
        Step(helper, quantity, grow: false);
        Assert.Equal(0.501f - 3f * Dt, Read(game, quantity));
    }

    [Fact]
    public void Alpha_changes_only_the_alpha_of_the_start_colour()
    {
        var (game, helper) = Element(Quantity.Alpha, 0f);
        var before = game.Find("Flames").Require<ParticleSystem>().StartColor;

        // The alpha starts at 0x80, 128 / 255 or about 0.502. One step up and one down lead back
        // to about 0.502, still above the minimum of 0.5, so the second step down is taken as well
        // and the net change is one step.
        helper.IncreaseAlpha();
        helper.DecreaseAlpha();
        helper.DecreaseAlpha();

        var after = game.Find("Flames").Require<ParticleSystem>().StartColor;
        // Red, green and blue must come through untouched, so they are compared exactly; only
        // alpha gets a rounding tolerance.
        Assert.Equal((before.R, before.G, before.B), (after.R, after.G, after.B));
        Assert.Equal(before.A - 3f * Dt, after.A, 5);
    }

    /// <summary>
    /// The helper is made by hand and pointed at the scene's flame and light, so it acts only when
    /// a test calls it and no frame changes the values in between.
    /// </summary>
    private static (TestGame Game, ParticleHelper Helper) Element(Quantity quantity, float variation)
    {
        var game = TestGame.FromYaml(Scene);
        game.Frame();
        var helper = new ParticleHelper
        {
            part = game.Find("Flames").Require<ParticleSystem>(),
            light = game.Find("Glow").Require<Light>(),
        };
        // Only the chosen quantity gets bounds 0.5 to 2 and a rate of 3 both ways; the others keep
        // the helper's defaults, so a test must not step a quantity other than the one it passed
        // here.
        switch (quantity)
        {
            case Quantity.Alpha:
                (helper.minAlpha, helper.maxAlpha, helper.alphaIncreaseRate, helper.alphaDecreaseRate, helper.alphaVariation) = (0.5f, 2f, 3f, 3f, variation);
                break;
            case Quantity.Emission:
                (helper.minEmission, helper.maxEmission, helper.emissionIncreaseRate, helper.emissionDecreaseRate, helper.emissionVariation) = (0.5f, 2f, 3f, 3f, variation);
                break;
            case Quantity.Intensity:
                (helper.minIntensity, helper.maxIntensity, helper.intensityIncreaseRate, helper.intensityDecreaseRate, helper.intensityVariation) = (0.5f, 2f, 3f, 3f, variation);
                break;
            case Quantity.Range:
                (helper.minRange, helper.maxRange, helper.rangeIncreaseRate, helper.rangeDecreaseRate, helper.rangeVariation) = (0.5f, 2f, 3f, 3f, variation);
                break;
        }
        return (game, helper);
    }

    private static void Step(ParticleHelper helper, Quantity quantity, bool grow)
    {
        // Picks the method first and calls it once below, so one Step is exactly one change. The
        // last arm takes what is left, which is lowering the range.
        Action step = (quantity, grow) switch
        {
            (Quantity.Alpha, true) => helper.IncreaseAlpha,
            (Quantity.Alpha, false) => helper.DecreaseAlpha,
            (Quantity.Emission, true) => helper.IncreaseEmission,
            (Quantity.Emission, false) => helper.DecreaseEmission,
            (Quantity.Intensity, true) => helper.IncreaseIntensity,
            (Quantity.Intensity, false) => helper.DecreaseIntensity,
            (Quantity.Range, true) => helper.IncreaseRange,
            _ => helper.DecreaseRange,
        };
        step();
    }

    private static float Read(TestGame game, Quantity quantity) => quantity switch
    {
        Quantity.Alpha => game.Find("Flames").Require<ParticleSystem>().StartColor.A,
        Quantity.Emission => game.Find("Flames").Require<ParticleSystem>().EmissionRate,
        Quantity.Intensity => game.Find("Glow").Require<Light>().Intensity,
        _ => game.Find("Glow").Require<Light>().Range,
    };

    private static void Write(TestGame game, Quantity quantity, float value)
    {
        var part = game.Find("Flames").Require<ParticleSystem>();
        var light = game.Find("Glow").Require<Light>();
        switch (quantity)
        {
            case Quantity.Alpha:
                // The colour is replaced as a whole with only its alpha changed, so the scene's
                // red, green and blue stay as they were.
                part.StartColor = part.StartColor with { A = value };
                break;
            case Quantity.Emission:
                part.EmissionRate = value;
                break;
            case Quantity.Intensity:
                light.Intensity = value;
                break;
            case Quantity.Range:
                light.Range = value;
                break;
        }
    }
}
