/*
 * Builds a small scene from inline YAML and checks what happens when a torch enters a trigger: a
 * log line, a sound, a push to a fixed spot and a tween that shrinks separate crack objects. Each
 * test makes its own game, runs one frame, then calls WalkIn, whose single frame must carry the
 * whole reaction. The first test checks one entry in detail; the second enters three times, during
 * the shrink and after it, to tell a running tween from a new one by its serial.
 */
using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class CollisionScriptTests
{
    // The trigger stands apart from the cracks so that it still hears entries once they have shrunk away.
    private const string Yaml = """
        index: 0
        name: crack trigger
        objects:
          - name: Cracks
            position: [0, 1.5, 0]
            scale: [2, 2, 1]
            sprite: { collection: fx, picture: smoke_3, order: 4 }
          - name: CrackTrigger
            position: [0, 1.5, 0]
            collider: { box: [0.6, 0.6], trigger: true }
            components: [ { type: CollisionScript } ]
          - name: Torch
            position: [3, 1.5, 0.3]
            sprite: { collection: fx, picture: smoke_2, order: 15 }
            collider: { box: [0.5, 0.5] }
          - { name: Weldersound, audio: { clip: welding } }
        """;

    private static void WalkIn(TestGame game, GameObject torch)
    {
        // The torch lands 0.2 from the trigger's centre, well within the 0.55 at which boxes 0.5
        // and 0.6 wide stop overlapping. The reaction pushes it out to x = -5.38, so the next call
        // counts as a fresh entry.
        torch.Transform.Position = new Vector3(0.2f, 1.5f, 0.3f);
        game.Frame();
    }

    [Fact]
    public void An_intruder_is_logged_heard_pushed_aside_and_starts_the_cracks_shrinking_from_their_scale()
    {
        var game = TestGame.FromYaml(Yaml);
        game.Frame();
        var torch = game.Find("Torch");
        var cracks = game.Find("Cracks");

        WalkIn(game, torch);

        Assert.True(game.Log.Contains("Trigger Torch"));
        Assert.True(game.Find("Weldersound").Require<AudioSource>().IsPlaying);
        // The push sets the depth too: the torch came in at z = 0.3 and leaves at 0.
        Assert.Equal(new Vector3(-5.38f, 1.5f, 0), torch.Transform.Position);
        var shrink = Assert.Single(game.Engine.Tweens.On(cracks));
        Assert.Equal(TweenKind.ScaleTo, shrink.Kind);
        Assert.Equal(new Vector3(2, 2, 1), shrink.StartValue);
        Assert.Equal(new Vector3(0, 0, 1), shrink.EndValue);
        Assert.Equal(40f, shrink.Duration);
        Assert.Equal(LoopType.none, shrink.Loop);
    }

    [Fact]
    public void A_new_entry_repeats_everything_but_leaves_a_running_shrink_alone_and_restarts_it_once_ended()
    {
        var game = TestGame.FromYaml(Yaml);
        game.Frame();
        var torch = game.Find("Torch");
        var cracks = game.Find("Cracks");
        var sound = game.Find("Weldersound").Require<AudioSource>();
        WalkIn(game, torch);
        var first = Assert.Single(game.Engine.Tweens.On(cracks));
        game.Seconds(10);
        var scaleBefore = cracks.Transform.LocalScale;
        // Silenced by hand, so that sound heard after the next entry must have been started by
        // that entry.
        sound.Stop();

        WalkIn(game, torch);

        Assert.Equal(2, game.Log.Count("Trigger Torch"));
        Assert.True(sound.IsPlaying);
        Assert.Equal(new Vector3(-5.38f, 1.5f, 0), torch.Transform.Position);
        Assert.Equal(first.Serial, Assert.Single(game.Engine.Tweens.On(cracks)).Serial);
        Assert.True(cracks.Transform.LocalScale.X <= scaleBefore.X, "the shrink started over");

        // 10 s and 31 s make 41 s, just past the 40 s of the first shrink, so its tween must be
        // gone.
        game.Seconds(31);
        Assert.Empty(game.Engine.Tweens.On(cracks));
        Assert.Equal(new Vector3(0, 0, 1), cracks.Transform.LocalScale);

        WalkIn(game, torch);
        Assert.Equal(3, game.Log.Count("Trigger Torch"));
        var again = Assert.Single(game.Engine.Tweens.On(cracks));
        Assert.NotEqual(first.Serial, again.Serial);
        game.Seconds(1);
        // The new tween ends at the scale the cracks already have, so a second of it leaves them
        // unchanged.
        Assert.Equal(new Vector3(0, 0, 1), cracks.Transform.LocalScale);
    }
}
