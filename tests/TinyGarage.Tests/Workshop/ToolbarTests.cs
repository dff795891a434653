/*
 * Tests the toolbar buttons mostly by comparing two games that differ only in their taps. Snapshot
 * turns the state of a game into text, so a single string comparison catches any change in what it
 * records. For that to work both games must run the same number of frames, which the tests keep
 * even by hand. The last test looks directly at what the shower button leaves behind.
 */
using System.Globalization;
using System.Text;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class ToolbarTests
{
    /// <summary>Everything a handler could change, as text, so two runs can be compared whole.</summary>
    private static string Snapshot(TestGame game)
    {
        var text = new StringBuilder();
        foreach (var obj in game.Engine.Objects)
        {
            var t = obj.Transform;
            text.Append(CultureInfo.InvariantCulture, $"{obj.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var c in obj.Components)
            {
                // A component on its way out may still be listed; leaving it out means only what
                // is still in force is compared.
                if (c.IsDestroyed || c.PendingRemoval)
                    continue;
                // The sign after the type name records Enabled, so a button switched off differs
                // from one left on.
                text.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "+" : "-");
                switch (c)
                {
                    case SpriteRenderer s:
                        text.Append(CultureInfo.InvariantCulture, $"[{s.SpriteName} {s.Color} {s.SortingOrder}]");
                        break;
                    case AudioSource a:
                        text.Append(a.IsPlaying ? "[playing]" : "[quiet]");
                        break;
                    case ParticleSystem p:
                        text.Append(p.IsPlaying ? "[playing]" : "[quiet]");
                        break;
                }
            }
            text.AppendLine();
        }
        // Only the counts are recorded, so a tap that started another tween shows up even before
        // anything has moved.
        text.AppendLine(CultureInfo.InvariantCulture, $"tweens {game.Engine.Tweens.Count}, sequences {game.Engine.Sequences.Count}");
        return text.ToString();
    }

    private static TestGame WithButtonOn(string button)
    {
        var game = WorkshopFixture.Start();
        // The button is switched on by hand, so the test does not have to play the steps that lead
        // up to it.
        game.Find(button).Require<Button>().Enabled = true;
        return game;
    }

    [Theory]
    [InlineData("Shower_button")]
    [InlineData("Towel_button")]
    [InlineData("Piston_button")]
    [InlineData("Screw_button")]
    [InlineData("oil_button")]
    public void A_second_tap_on_a_spent_toolbar_button_does_nothing(string button)
    {
        var once = WithButtonOn(button);
        once.Tap(button);
        // These two frames match the ones the second tap takes in the other game. Without them the
        // slides would be at different points and the snapshots would differ.
        once.Frame(2);
        once.Seconds(1);
        var twice = WithButtonOn(button);
        twice.Tap(button);
        twice.Tap(button);
        twice.Seconds(1);

        Assert.False(once.Find(button).Require<Button>().Enabled);
        Assert.Equal(Snapshot(once), Snapshot(twice));
        Assert.Equal(0, twice.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_engine_button_never_reacts(bool forcedOn)
    {
        var untouched = WorkshopFixture.Start();
        var tapped = WorkshopFixture.Start();
        Assert.False(tapped.Find("Engine_button").Require<Button>().Enabled);
        // Both games get the same setting, so the tap remains the only difference, whether the
        // button is off as in the scene or forced on.
        untouched.Find("Engine_button").Require<Button>().Enabled = forcedOn;
        tapped.Find("Engine_button").Require<Button>().Enabled = forcedOn;

        untouched.Frame(2);
        tapped.Tap("Engine_button");
        untouched.Seconds(1);
        tapped.Seconds(1);

        Assert.Equal(Snapshot(untouched), Snapshot(tapped));
        Assert.Equal(0, tapped.Errors);
    }

    [Fact]
    public void The_shower_button_switches_itself_off_and_slides_the_shower_in_as_a_drag_tool()
    {
        var game = WorkshopFixture.Start();

        game.Tap("Shower_button");
        game.Seconds(1);

        var button = game.Find("Shower_button");
        Assert.False(button.Require<Button>().Enabled);
        // The button must be left without a tween, or it would go on moving after it was spent.
        Assert.Empty(game.Engine.Tweens.On(button));
        var shower = game.Find("Shower");
        Assert.True(WorkshopFixture.HasDrag(shower));
        Assert.Equal(new System.Numerics.Vector3(3.861387f, -1.281361f, 0), shower.Transform.Position);
    }
}
