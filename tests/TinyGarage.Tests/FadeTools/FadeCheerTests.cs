/*
 * Covers two helpers around the fade tools: FadeCheer, which answers completion messages with
 * sounds, pops and a burst, and FollowShownCar, which hangs an object under the car that is
 * visible. The cheer tests share the Scene text and send "Cheer" straight through the engine's
 * messages, so no tool has to be rubbed. Effects are read from the audio's one-shot record, the
 * particle system and the tweens on the objects that should pop. The car test has its own scene
 * and switches cars by setting their scales to zero or one.
 */
using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Platform;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>The completion receiver that makes a finished job visible, and the dirt that rides on the shown car.</summary>
public class FadeCheerTests
{
    /// <summary>
    /// Needed is 3, so the third message finishes the job. Hidden is listed as a pop target at
    /// scale 0 to show that a target out of sight is left alone.
    /// </summary>
    private const string Scene = """
        index: 0
        name: cheer fixture
        objects:
          - name: Cheers
            components:
              - type: FadeCheer
                Needed: 3
                PieceSound: sparkle
                CheerSound: cheer
                Burst: Burst
                PopTargets: [Shown, Hidden]
          - name: Burst
            particles: { looping: false, duration: 0.5, bursts: [ { time: 0, count: 10 } ] }
          - name: Shown
            sprite: { collection: fx, picture: star, order: 1 }
          - name: Hidden
            scale: 0
            sprite: { collection: fx, picture: star, order: 1 }
          - name: Piece
            position: [2, 1, 0]
            sprite: { collection: fx, picture: sparkle, order: 1 }
        """;

    [Fact]
    public void EveryPieceTwinklesAndTheOneThatFinishesTheJobCheersOnce()
    {
        var game = TestGame.FromYaml(Scene);
        var cheers = game.Find("Cheers");
        var cheer = cheers.Require<FadeCheer>();
        var burst = game.Find("Burst").Require<ParticleSystem>();
        var audio = game.Engine.Audio;

        game.Engine.Messages.Send(cheers, "Cheer");
        // The message works with or without a sprite, and both kinds count towards the job.
        game.Engine.Messages.Send(cheers, "Cheer", game.Find("Piece").Require<SpriteRenderer>(), hasArgument: true);
        game.Frame();
        Assert.Equal((2, "sparkle", false, false), (audio.OneShotCount, audio.LastOneShot?.Name, burst.IsPlaying, cheer.JobDone));
        // The pop targets wait for the finished job; a single piece does not move them.
        Assert.Empty(game.Engine.Tweens.On(game.Find("Shown")));

        game.Engine.Messages.Send(cheers, "Cheer");
        // The finishing message plays two sounds, sparkle and then cheer, which takes the count
        // from 2 to 4. No frame runs in between, so the receiver has acted before Send returns.
        Assert.Equal((4, "cheer", true, true), (audio.OneShotCount, audio.LastOneShot?.Name, burst.IsPlaying, cheer.JobDone));
        Assert.Single(game.Engine.Tweens.On(game.Find("Shown")));
        Assert.Empty(game.Engine.Tweens.On(game.Find("Hidden")));
        game.Seconds(1);
        Assert.Equal(Vector3.One, game.Find("Shown").Transform.LocalScale);
        // A pop on Hidden would have ended by now, and its scale must still be zero or the object
        // would have become visible.
        Assert.Equal(Vector3.Zero, game.Find("Hidden").Transform.LocalScale);

        game.Engine.Messages.Send(cheers, "Cheer");
        // A fourth message is still counted and still twinkles, but there is only one new sound
        // and no second cheer.
        Assert.Equal((5, "sparkle", 4), (audio.OneShotCount, audio.LastOneShot?.Name, cheer.Count));
        Assert.Empty(game.Engine.Tweens.On(game.Find("Shown")));
    }

    /// <summary>
    /// These are the alphas a finished fade leaves behind with steps of 0.005: 201 steps make
    /// 1.005, which is the end of a fade-in, and 1 - 1.005 = -0.005 is the end of a fade-out.
    /// </summary>
    [Theory]
    [InlineData(1.005f, true)]
    [InlineData(-0.005f, false)]
    public void AFinishedPieceSentAlongPopsOnlyWhileItCanBeSeen(float alpha, bool pops)
    {
        var game = TestGame.FromYaml(Scene);
        var piece = game.Find("Piece").Require<SpriteRenderer>();
        piece.Color = new Color(1, 1, 1, alpha);
        game.Engine.Messages.Send(game.Find("Cheers"), "Cheer", piece, hasArgument: true);
        Assert.Equal(pops, game.Engine.Tweens.On(game.Find("Piece")).Any());
        // The sound comes from the piece's place in both cases, even when the piece is too faint
        // to pop.
        Assert.Equal(new Vector3(2, 1, 0), game.Engine.Audio.LastOneShotPosition);
    }

    [Fact]
    public void DirtRidesOnWhicheverCarIsShown()
    {
        var game = TestGame.FromYaml("""
            index: 0
            name: follow fixture
            objects:
              - name: Car1
                position: [0, -1.5, 0]
                scale: 0
              - name: Car2
                position: [0, -1.5, 0]
                scale: 0
              - name: Dirt
                position: [4, 2, 0]
                components:
                  - type: FollowShownCar
                    Cars: [Car1, Car2]
                children:
                  - name: Splash
                    position: [0.5, 0.25, 0]
                    sprite: { collection: fx, picture: dot, order: 12 }
            """);
        var dirt = game.Find("Dirt");
        game.Frame();
        // Both cars have scale 0, so neither counts as shown and the dirt stays without a parent.
        Assert.Null(dirt.Parent);

        game.Find("Car2").Transform.LocalScale = Vector3.One;
        game.Frame();
        Assert.Same(game.Find("Car2"), dirt.Parent);
        game.Find("Car2").Transform.Position = new Vector3(1, -1, 0);
        // The car's (1, -1) plus the splash's own (0.5, 0.25). The dirt's layout place of (4, 2)
        // no longer plays a part: it sits on the car's origin and moves along at once, without
        // waiting for a frame.
        Assert.Equal(new Vector3(1.5f, -0.75f, 0), game.Find("Splash").Transform.Position);

        game.Find("Car2").Transform.LocalScale = Vector3.Zero;
        game.Find("Car1").Transform.LocalScale = Vector3.One;
        game.Frame();
        Assert.Same(game.Find("Car1"), dirt.Parent);
        // Back at Car1's (0, -1.5) plus the same offset, so changing parents has bent neither the
        // place nor the scale of the dirt.
        Assert.Equal(new Vector3(0.5f, -1.25f, 0), game.Find("Splash").Transform.Position);
    }
}
