/*
 * Checks the timed oil step from the tap on its button to the Next button sliding in, and what
 * leaving the scene does to it. OilTapped enables the button directly, which skips the earlier
 * repair steps, and returns the clock time that later times are measured from. The long test steps
 * frame by frame and notes when each sound, particle effect and tween first changes; the others
 * look at the fly-in, at Back in the middle of the step, and at Next.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class OilStepTests
{
    // Far below a frame: only the rounding of the summed float frame steps.
    private const double SameFrame = 1e-5;

    /// <summary>
    /// The oil button tapped; returns the game time of the frame that handled the tap, which the step's tweens
    /// and waits count from.
    /// </summary>
    private static (TestGame Game, double TapAt) OilTapped()
    {
        var game = WorkshopFixture.Start();
        game.Find("oil_button").Require<Button>().Enabled = true;
        game.Tap("oil_button");
        return (game, game.Engine.Clock.Time);
    }

    [Fact]
    public void The_oil_step_pours_from_5_6_s_to_18_6_s_and_slides_Next_in_at_24_6_s()
    {
        var (game, tapAt) = OilTapped();
        var sound = game.Find("dropsound").Require<AudioSource>();
        var oil = game.Find("oildrops").Require<ParticleSystem>();
        var stars = game.Find("SatrParticles").Require<ParticleSystem>();
        var bottle = game.Find("Bottle");
        var next = game.Find("Next_button");
        var chime = game.Find("particlesound").Require<AudioSource>();
        Assert.Equal(Vector3.One, game.Find("OilEngine").Transform.LocalScale);
        foreach (var name in new[] { "CleanEngine", "DirtyEngine", "pistonscrew" })
            Assert.Equal(Vector3.Zero, game.Find(name).Transform.LocalScale);

        // Each stays null until its event is first seen, and ??= then keeps that first time
        // however many frames follow.
        double? soundOn = null, oilOn = null, soundOff = null, oilOff = null, nextMoves = null, starsOn = null;
        double? tiltedAt = null, chimeOn = null;
        // Runs 1.4 s past the last expected event at 24.6 s, which leaves the Next button time to
        // finish its slide before its place is checked.
        while (game.Engine.Clock.Time - tapAt < 26)
        {
            game.Frame();
            double t = game.Engine.Clock.Time - tapAt;
            // An end is noted once a start has been seen; without that condition the silence
            // before 5.6 s would count as the end.
            if (sound.IsPlaying)
                soundOn ??= t;
            else if (soundOn is not null)
                soundOff ??= t;
            if (oil.IsPlaying)
                oilOn ??= t;
            else if (oilOn is not null)
                oilOff ??= t;
            if (stars.IsPlaying)
                starsOn ??= t;
            if (chime.IsPlaying)
                chimeOn ??= t;
            if (game.Engine.Tweens.On(next).Any())
                nextMoves ??= t;
            // The bottle tips by -88.511 degrees, which the Euler angle reports as 360 - 88.511 =
            // 271.489.
            if (MathF.Abs(bottle.Transform.EulerAngles.Z - (360 - 88.511f)) < 0.01f)
                tiltedAt ??= t;
            // The pour ends at 18.6 s and the turn back begins 5 s later, at 23.6 s. Between them
            // the bottle has to stay tipped, and the window keeps a little clear of both ends.
            if (t is > 19 and < 23.5)
                Assert.Equal(360 - 88.511f, bottle.Transform.EulerAngles.Z, 2);
        }

        // Fly-in 2 s, then the pause and the tip 3 + 0.6 s, chained by completions without losing time; then a 13 s
        // wait, then the pause and the turn back 5 + 1 s: each lands on the frame its sum comes due.
        Assert.Equal(5.6, soundOn!.Value, SameFrame);
        Assert.Equal(5.6, oilOn!.Value, SameFrame);
        Assert.Equal(5.6, tiltedAt!.Value, SameFrame);
        Assert.Equal(18.6, soundOff!.Value, SameFrame);
        Assert.Equal(18.6, oilOff!.Value, SameFrame);
        Assert.Equal(24.6, nextMoves!.Value, SameFrame);
        Assert.Equal(24.6, starsOn!.Value, SameFrame);
        Assert.Equal(24.6, chimeOn!.Value, SameFrame);

        Assert.Equal(new Vector3(-4.117379f, 1.13f, 0), next.Transform.Position);
        Assert.Equal(new Vector3(-5.752747f, 2.131677f, 0), bottle.Transform.Position);
        // Rounding can leave the angle just above 0 or just below 360, and both mean upright.
        float upright = bottle.Transform.EulerAngles.Z;
        Assert.True(upright < 0.01f || upright > 359.99f, $"bottle at {upright} degrees");
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_bottle_flies_in_over_2_s_and_keeps_its_depth()
    {
        var game = WorkshopFixture.Start();
        var bottle = game.Find("Bottle");
        // The depth is changed from the scene's own, so that a flight that overwrote z would show
        // up in the final position.
        bottle.Transform.Position = bottle.Transform.Position with { Z = 0.5f };
        game.Find("oil_button").Require<Button>().Enabled = true;
        game.Tap("oil_button");

        game.Seconds(2);

        Assert.Equal(new Vector3(-2.589887f, 2.578951f, 0.5f), bottle.Transform.Position);
        Assert.False(game.Find("oil_button").Require<Button>().Enabled);
    }

    [Fact]
    public void Back_during_the_oil_step_loads_the_story_and_nothing_of_the_step_follows()
    {
        var (game, _) = OilTapped();
        // 8 s falls inside the pour, which lasts from 5.6 s to 18.6 s, so sound, tweens and waits
        // are cut off in mid-step.
        game.Seconds(8);
        Assert.True(game.Find("dropsound").Require<AudioSource>().IsPlaying);

        game.Tap("Back_button");

        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        Assert.NotNull(game.Engine.TryFind("StoryMarker"));
        Assert.Null(game.Engine.TryFind("Bottle"));
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.Equal(0, game.Engine.Sequences.Count);
        // 8 s and 20 s reach past 24.6 s, so any wait left over from the step would have come due
        // by now and shown itself as a tween, an error or a scene change.
        game.Seconds(20);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Next_loads_the_finale_at_once()
    {
        var game = WorkshopFixture.Start();

        game.Tap("Next_button");

        // No frame is run after the tap, so the load must be complete by the time Tap returns.
        Assert.Equal(SceneIndex.Finale, game.Engine.SceneIndex);
        Assert.Equal(0, game.Errors);
    }
}
