/*
 * Checks the state the workshop is in after its first frame: the car shown, the step flags, the
 * buttons, the hidden objects and the particle order. Tests that need a certain GameManager state
 * take the scene from WorkshopFixture.Load, set that state and then run the frame themselves. The
 * others use Start, which has already run it. Many expected values differ from what the fixture
 * declares, so they can only come from the preparation.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Platform;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Tests.Workshop;

public sealed class WorkshopPreparationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Entry_shows_only_the_chosen_car(int car)
    {
        // Load and not Start, because the choice must be stored before the first frame reads it.
        var game = WorkshopFixture.Load();
        GameManager.Instance(game.Engine).i_selectedcharacter = car;
        game.Frame();

        // The fixture declares all four cars with scale 0, so the preparation must have raised the
        // chosen one. For car 3, Car3 is at one and the other three are at zero.
        for (int i = 1; i <= 4; i++)
            Assert.Equal(i == car ? Vector3.One : Vector3.Zero, game.Find("Car" + i).Transform.LocalScale);
    }

    [Fact]
    public void Without_a_choice_the_first_car_is_shown()
    {
        var game = WorkshopFixture.Start();

        Assert.Equal(Vector3.One, game.Find("Car1").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("Car2").Transform.LocalScale);
    }

    [Fact]
    public void Every_entry_opens_the_screw_step_afresh()
    {
        var game = WorkshopFixture.Load();
        // Both flags start as the opposite of what is expected, so the test passes only if the
        // frame writes both.
        GameManager.Instance(game.Engine).check1 = true;
        GameManager.Instance(game.Engine).check2 = false;
        game.Frame();

        Assert.False(GameManager.Instance(game.Engine).check1);
        Assert.True(GameManager.Instance(game.Engine).check2);
    }

    [Fact]
    public void Entry_leaves_only_the_shower_button_on_and_pulsing()
    {
        var game = WorkshopFixture.Start();

        Assert.True(game.Find("Shower_button").Require<Button>().Enabled);
        foreach (var name in new[] { "Towel_button", "Engine_button", "Piston_button", "Screw_button", "oil_button" })
            Assert.False(game.Find(name).Require<Button>().Enabled, name);
        // A button pulses while it carries a ScaleBtnEffect, so the component's presence stands
        // for the pulse.
        Assert.NotNull(game.Find("Shower_button").GetComponent<ScaleBtnEffect>());
        Assert.Null(game.Find("Towel_button").GetComponent<ScaleBtnEffect>());
        Assert.True(game.Find("Next_button").Require<Button>().Enabled);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Entry_hides_the_later_steps_and_makes_the_clean_engine_transparent()
    {
        var game = WorkshopFixture.Start();

        // The fixture gives none of these ten a scale of 0, so the zero has to come from the
        // preparation.
        foreach (var name in new[] { "pistonscrew", "Drops", "Drops1", "Drops2", "Drops3", "Piston_parts", "Pistonmake", "hand", "arrow", "OilEngine" })
            Assert.True(game.Find(name).Transform.LocalScale == Vector3.Zero, name + " is not hidden");
        // Hidden by scale, never by deactivating.
        Assert.True(game.Find("arrow").ActiveSelf);
        // White with alpha 0: the clean engine is hidden through its colour, unlike the objects
        // above, which are hidden by scale.
        Assert.Equal(new Color(1, 1, 1, 0), game.Find("CleanEngine").Require<SpriteRenderer>().Color);
        Assert.Equal(Vector3.One, game.Find("DirtyEngine").Transform.LocalScale);
    }

    [Theory]
    [InlineData("showerparticles", 50)]
    [InlineData("oildrops", 10)]
    [InlineData("SatrParticles", 50)]
    public void Entry_sets_the_particle_draw_order(string name, int order)
    {
        var game = WorkshopFixture.Start();

        // The fixture sets no draw order on these three systems, so the expected values come from
        // the scene preparation.
        Assert.Equal(order, game.Find(name).Require<ParticleSystem>().SortingOrder);
    }
}
