/*
 * Pins down frame by frame how the two single-sprite tools behave, using a small scene built
 * afresh for each test. A test grabs the tool, holds it at a point for an exact number of frames
 * and reads its progress (alphaVar), its completion flag (chk), the target's colour, the sound,
 * the stars and the messages received. Progress grows by 0.005 for each frame held in the zone, so
 * completion falls on frame 202, and many of the frame counts here rest on that. Both tools share
 * the fade and the notifications, but differ in sorting order and in where they end up after
 * release.
 */
using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Platform;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Tests.FadeTools;

/// <summary>DragAlphaDEC and DragAlphaIN: the zone, the frame-counted fade, completion, return and notifications.</summary>
public class SingleSpriteFadeToolTests
{
    /// <summary>
    /// The middle of the zone, which spans x from 0 to 2 and y from -1 to 1, edges excluded.
    /// </summary>
    private static readonly Vector2 InZone = new(1, 0);
    private static readonly Vector2 OutOfZone = new(-1, 0);

    /// <summary>
    /// The rows with x at 0 or 2, or y at -1 or 1, lie exactly on an edge and must not fade. The
    /// coordinates are exact in binary, so rounding cannot push a point across.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0.125, 0.875, true)]
    [InlineData(1.875, -0.875, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(1, -1, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, -1, false)]
    [InlineData(-0.5, 0, false)]
    [InlineData(1, 1.5, false)]
    public void FadesOnlyStrictlyInsideTheZone(float x, float y, bool fades)
    {
        var rig = SingleToolScene.With("DragAlphaDEC");
        rig.Grab();
        rig.Hold(new Vector2(x, y), 1);

        var p = rig.Find(FadeRig.Tool).Transform.Position;
        Assert.Equal((x, y), (p.X, p.Y));
        var tool = rig.ToolComponent<DragAlphaDEC>();
        Assert.Equal(fades ? 0.005f : 0f, tool.alphaVar);
        // The first fading frame replaces the whole colour with white at the new alpha, while a
        // frame outside leaves the half-transparent red the target started with.
        Assert.Equal(fades ? new Color(1, 1, 1, 0.995f) : new Color(1, 0, 0, 128 / 255f), rig.Sprite("Target").Color);
    }

    [Theory]
    [InlineData("DragAlphaDEC", false)]
    [InlineData("DragAlphaIN", true)]
    public void CompletesOnThe202ndFrameInTheZoneWithoutWritingThatFrame(string kind, bool fadesIn)
    {
        var rig = SingleToolScene.With(kind);
        var log = rig.Listen();
        var tool = rig.ToolComponent<SingleSpriteFadeTool>();
        var sprite = rig.Sprite("Target");
        rig.Grab();
        // 201 steps of 0.005 make about 1.005, so the progress is already past 1 here, yet the
        // tool is not complete: that is decided on the following frame.
        rig.Hold(InZone, 201);

        Assert.False(tool.chk);
        Assert.True(tool.alphaVar > 1f);
        // The fade-in tool writes the progress itself as alpha and the fade-out tool writes 1
        // minus it, so the last values are about 1.005 and -0.005, not clamped.
        float lastAlpha = fadesIn ? tool.alphaVar : 1f - tool.alphaVar;
        Assert.Equal(new Color(1, 1, 1, lastAlpha), sprite.Color);
        Assert.Equal(fadesIn ? 1.005f : -0.005f, lastAlpha, 0.0005f);
        Assert.True(rig.ToolSound.IsPlaying);
        Assert.False(rig.Stars.IsPlaying);
        Assert.Empty(log.Got);

        // The tool is still held in the zone, so this is frame 202.
        rig.Game.Frame();

        Assert.True(tool.chk);
        Assert.Equal(1f, tool.alphaVar);
        // Completion sets alphaVar back to exactly 1 but leaves the sprite alone, so the sprite
        // keeps its slightly overshot alpha.
        Assert.Equal(lastAlpha, sprite.Color.A);
        Assert.Equal(["-"], log.Got);
        Assert.False(rig.ToolSound.IsPlaying);
        Assert.True(rig.Stars.IsPlaying);
        Assert.Equal(0, rig.Game.Errors);
    }

    [Fact]
    public void ProgressIsKeptWhenTheToolLeavesTheZoneAndAcrossPresses()
    {
        var rig = SingleToolScene.With("DragAlphaDEC");
        var tool = rig.ToolComponent<DragAlphaDEC>();
        var sprite = rig.Sprite("Target");
        rig.Grab();
        rig.Hold(InZone, 100);
        var frozen = sprite.Color;
        // Fifty frames outside must neither add progress nor touch the colour: 100 steps of 0.005
        // stay at 0.5.
        rig.Hold(OutOfZone, 50);
        Assert.Equal(frozen, sprite.Color);
        Assert.Equal(0.5f, tool.alphaVar, 0.0001f);
        // Leaving the zone or letting go does not stop the working sound.
        Assert.True(rig.ToolSound.IsPlaying);
        rig.Release();
        Assert.True(rig.ToolSound.IsPlaying);

        rig.Grab();
        // 100 frames from the first press and 101 from this one make 201, one short of completion.
        rig.Hold(InZone, 101);
        Assert.False(tool.chk);
        rig.Game.Frame();
        Assert.True(tool.chk);
    }

    [Fact]
    public void ACompletedToolOnlyMovesAndNotifies()
    {
        var rig = SingleToolScene.With("DragAlphaDEC");
        var log = rig.Listen();
        var tool = rig.ToolComponent<DragAlphaDEC>();
        var sprite = rig.Sprite("Target");
        rig.Grab();
        rig.Hold(InZone, 202);
        Assert.True(tool.chk);
        // The stars are stopped and the sprite is given a grey by hand, so that a second
        // completion or a further colour write would show up in the checks below.
        rig.Stars.Stop();
        sprite.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var (calls, _) = FadeRig.Watch(tool);

        rig.Hold(new Vector2(1.5f, 0.5f), 30);
        // A completed tool still follows the pointer, at the depth of 2 it has while held.
        Assert.Equal(new Vector3(1.5f, 0.5f, 2f), rig.Find(FadeRig.Tool).Transform.Position);
        rig.Release();
        rig.Grab();
        rig.Hold(InZone, 30);
        rig.Release();

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), sprite.Color);
        Assert.Equal(1f, tool.alphaVar);
        Assert.Single(log.Got);
        Assert.False(rig.ToolSound.IsPlaying);
        Assert.False(rig.Stars.IsPlaying);
        // Watching began after the first grab, so the list opens with the 30 moves of the first
        // hold; Skip drops them and leaves the release and the whole second press.
        Assert.Equal(["up", "down", .. Enumerable.Repeat("move", 30), "up"], calls.Skip(30));
    }

    [Theory]
    [InlineData("DragAlphaDEC")]
    [InlineData("DragAlphaIN")]
    public void EveryDragFrameRaisesTheMoveNotificationInOrOutOfTheZoneAndAfterCompletion(string kind)
    {
        var rig = SingleToolScene.With(kind);
        var tool = rig.ToolComponent<SingleSpriteFadeTool>();
        var (calls, detach) = FadeRig.Watch(tool);
        rig.Grab();
        rig.Hold(OutOfZone, 5);
        // 210 frames run past completion on the 202nd, so the last eight are moves of a finished
        // tool still in the zone.
        rig.Hold(InZone, 210);
        rig.Hold(OutOfZone, 5);
        rig.Release();
        Assert.True(tool.chk);
        // One move for each held frame: 5 + 210 + 5 = 220. The grab and the release add none.
        Assert.Equal(["down", .. Enumerable.Repeat("move", 220), "up"], calls);

        detach();
        rig.Grab();
        rig.Hold(InZone, 3);
        rig.Release();
        // Still the 220 moves plus one down and one up, so the second press after detaching added
        // nothing.
        Assert.Equal(222, calls.Count);
    }

    [Fact]
    public void TheSpongeIsDrawnOnTopWhileHeldAndHidesTheCursor()
    {
        var rig = SingleToolScene.With("DragAlphaDEC");
        var own = rig.Sprite(FadeRig.Tool);
        rig.Grab();
        Assert.Equal((20, 200, false), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
        rig.Hold(InZone, 3);
        rig.Release();
        // Release lowers the tool from 20 to 10 but leaves the stars at 200; the grab's change to
        // the stars is not undone.
        Assert.Equal((10, 200, true), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
    }

    [Fact]
    public void TheBrushKeepsItsSortingOrdersAndHidesTheCursorWhileHeld()
    {
        var rig = SingleToolScene.With("DragAlphaIN");
        var own = rig.Sprite(FadeRig.Tool);
        rig.Grab();
        // The same values are expected after release, so only the cursor changes with the press.
        Assert.Equal((7, 5, false), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
        rig.Hold(InZone, 3);
        rig.Release();
        Assert.Equal((7, 5, true), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
    }

    [Fact]
    public void TheSpongeGoesBackToWhereItWasPickedUpAtDepthZeroAndTheBrushStaysWhereItIsLeft()
    {
        var sponge = SingleToolScene.With("DragAlphaDEC");
        sponge.Grab();
        sponge.Hold(InZone, 10);
        Assert.Equal(new Vector3(1, 0, 2), sponge.Find(FadeRig.Tool).Transform.Position);
        sponge.Release();
        // Only x and y come from the pick-up point; z is set to 0, not left at the 2 it has while
        // held.
        Assert.Equal(new Vector3(-4, -2, 0), sponge.Find(FadeRig.Tool).Transform.Position);

        var brush = SingleToolScene.With("DragAlphaIN");
        brush.Grab();
        brush.Hold(InZone, 10);
        brush.Release();
        Assert.Equal(new Vector3(1, 0, 2), brush.Find(FadeRig.Tool).Transform.Position);
    }

    [Fact]
    public void TwoSpongesShareOneReturnPositionAndEachStillGoesHome()
    {
        var rig = SingleToolScene.With("DragAlphaDEC", second: true);
        var (first, second) = (rig.Find("Tool").Require<DragAlphaDEC>(), rig.Find("Tool2").Require<DragAlphaDEC>());
        rig.Grab("Tool");
        // The first sponge was grabbed, yet the second one reads the new position: both see one
        // shared value. Each grab overwrites it, so it is right for a sponge only from its own
        // grab until another sponge is grabbed.
        Assert.Equal(new Vector2(-4, -2), second.setPosOnUP);
        rig.Hold(InZone, 10);
        rig.Release();

        rig.Grab("Tool2");
        Assert.Equal(new Vector2(-2, -2.5f), first.setPosOnUP);
        rig.Hold(new Vector2(1.5f, 0.5f), 10);
        rig.Release();

        Assert.Equal(new Vector3(-4, -2, 0), rig.Find("Tool").Transform.Position);
        // The second sponge's grab came after the first one's release, so neither lost its home to
        // the other.
        Assert.Equal(new Vector3(-2, -2.5f, 0), rig.Find("Tool2").Transform.Position);
        // Both rubbed the same sprite, each with its own progress.
        Assert.Equal(0.05f, rig.Find("Tool").Require<DragAlphaDEC>().alphaVar, 0.0001f);
        Assert.Equal(0.05f, rig.Find("Tool2").Require<DragAlphaDEC>().alphaVar, 0.0001f);
    }

    [Fact]
    public void TheReturnPositionStartsFromZeroInEveryNewGame()
    {
        // With builds a new game on each call, so the value set in the first must not be seen in
        // the second. This would fail if the position were kept for the whole process, and tests
        // could then disturb one another.
        SingleToolScene.With("DragAlphaDEC").ToolComponent<DragAlphaDEC>().setPosOnUP = new Vector2(7, 7);
        Assert.Equal(Vector2.Zero, SingleToolScene.With("DragAlphaDEC").ToolComponent<DragAlphaDEC>().setPosOnUP);
    }

    /// <summary>
    /// The rows cover a missing target, a missing message name, and a target that was set but is
    /// gone by the time the tool completes.
    /// </summary>
    [Theory]
    [InlineData("Done", "")]
    [InlineData("", "Receiver")]
    [InlineData("Done", "destroyed")]
    public void WithoutATargetOrAMessageNameCompletionStillLatchesStopsTheSoundAndPlaysTheStars(string actionName, string target)
    {
        var rig = SingleToolScene.With("DragAlphaIN", actionName: actionName, target: target == "destroyed" ? "Receiver" : target);
        var log = rig.Listen();
        if (target == "destroyed")
        {
            // A frame runs between the destroy and the grab, so the whole rub happens with the
            // receiver already gone.
            rig.Engine.Destroy(rig.Find("Receiver"));
            rig.Game.Frame();
        }
        rig.Grab();
        rig.Hold(InZone, 202);

        var tool = rig.ToolComponent<DragAlphaIN>();
        Assert.True(tool.chk);
        Assert.False(rig.ToolSound.IsPlaying);
        Assert.True(rig.Stars.IsPlaying);
        Assert.Empty(log.Got);
        Assert.Equal(0, rig.Game.Errors);
    }

    [Fact]
    public void ACompletionMessageNobodyAnswersIsLoggedAsAnError()
    {
        // No listener is attached here, so the receiver has no method to answer the message.
        // Completion must still latch, and the failed call must show up in the error log.
        var rig = SingleToolScene.With("DragAlphaDEC");
        rig.Grab();
        rig.Hold(InZone, 202);
        Assert.True(rig.ToolComponent<DragAlphaDEC>().chk);
        Assert.Contains(rig.Game.Log.Messages(LogLevel.Error), m => m.Contains("object \"Receiver\", call SendMessage Done: no component has a method Done", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("DragAlphaDEC", "", "Stars", "has no spr")]
    [InlineData("DragAlphaIN", "", "Stars", "has no spr")]
    [InlineData("DragAlphaDEC", "Target", "", "has no stars")]
    public void AMissingRequiredSettingIsReportedAsAContentFault(string kind, string spr, string stars, string fault)
    {
        var rig = SingleToolScene.With(kind, spr: spr, stars: stars);
        rig.Grab();
        // Three frames are enough for the fault to appear. That holds for the missing stars too,
        // although they would not play until frame 202.
        rig.Hold(InZone, 3);
        Assert.Contains(rig.Game.Log.Messages(LogLevel.Error), m => m.Contains(fault, StringComparison.Ordinal) && m.Contains("\"Tool\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AToolThatGoesAwayWhileHeldGivesTheCursorBack()
    {
        var rig = SingleToolScene.With("DragAlphaIN");
        rig.Grab();
        rig.Hold(InZone, 3);
        Assert.False(rig.Game.Host.CursorVisible);
        // The tool is never released, so the cursor must come back through the scene change alone;
        // otherwise it would stay hidden in the next scene.
        rig.Engine.LoadSceneNow(0);
        Assert.True(rig.Game.Host.CursorVisible);
    }
}
