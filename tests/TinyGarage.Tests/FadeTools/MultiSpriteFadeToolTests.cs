/*
 * Tests the two tools that rub up to ten sprites, one per slot, in scenes made by MultiToolScene
 * and driven through FadeRig's grab, hold and release. While the tool is held over a slot's
 * sprite, that slot's progress grows by a step each frame and is written to the sprite's alpha;
 * the frame after it passes 1 marks the slot done, sends its message, stops the sound and plays
 * the stars. Slots test either the tool itself or its Tip, so the position given to Hold decides
 * which of them advance. The rest covers what happens on press, drag and release: sorting order,
 * cursor, bubbles and the way home.
 */
using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Platform;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Particles;
using static TinyGarage.Tests.FadeTools.MultiToolScene;

namespace TinyGarage.Tests.FadeTools;

/// <summary>DragAlphaDECMulti and DragAlphaINCMulti: per-sprite extents, per-slot progress, messages and returns.</summary>
public class MultiSpriteFadeToolTests
{
    /// <summary>
    /// Where most of the tests put the sprite to be rubbed, away from the tool's starting place at
    /// (-4, -2).
    /// </summary>
    private static readonly Vector2 A = new(1, -0.5f);

    /// <summary>Where the tool must be for its Tip (the rectSpr) to lie on a point.</summary>
    private static Vector2 TipAt(Vector2 point) => point - TipOffset;

    /// <summary>
    /// Offsets are from the sprite's centre to the Tip. At scale 1 an offset of 0.25 fades and
    /// 0.375 does not; at sprite scale 2 the edge moves out with it, so 0.5 fades and 0.75 does
    /// not. The comparison is strict, which is why bounds of size zero admit nothing, not even
    /// their own centre.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(0.25, 0.25, 1, 1, true)]
    [InlineData(-0.375, 0, 1, 1, false)]
    [InlineData(0.375, 0, 1, 1, false)]
    [InlineData(0, -0.375, 1, 1, false)]
    [InlineData(0, 0.375, 1, 1, false)]
    [InlineData(0.5, 0, 1, 1, false)]
    [InlineData(0.5, 0, 2, 1, true)] // the sprite's own scale widens its extents
    [InlineData(0.75, 0, 2, 1, false)]
    [InlineData(0.5, 0, 1, 2, false)] // the object's scale does not
    [InlineData(0, 0, 0, 1, false)] // zero-size bounds can never be faded
    public void FadesOnlyStrictlyInsideTheSpritesExtentsShrunkByHalf(float dx, float dy, float spriteScale, float objectScale, bool fades)
    {
        // The red, half-transparent tint makes a write visible: a single step replaces the colour
        // by white at 1 - 0.25, while a miss leaves red at 128/255 untouched.
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.25\nspr1: A", Sprite("A", A.X, A.Y, spriteScale, objectScale, "#ff000080"));
        rig.Grab();
        rig.Hold(TipAt(A + new Vector2(dx, dy)), 1);

        var tool = rig.ToolComponent<DragAlphaDECMulti>();
        Assert.Equal(fades ? 0.25f : 0f, tool.AlphaVar(1));
        Assert.Equal(fades ? new Color(1, 1, 1, 0.75f) : new Color(1, 0, 0, 128 / 255f), rig.Sprite("A").Color);
    }

    /// <summary>
    /// The frame counts come from the step. At 0.005 progress first passes 1 on step 201, and frame
    /// 202 completes; at 0.009 step 112 gives 1.008, and frame 113 completes; at 0.25 step 5 gives
    /// 1.25, and frame 6 completes. The 0 in the DragAlphaINCMulti rows is not used, because that
    /// tool is given no step setting.
    /// </summary>
    [Theory]
    [InlineData("DragAlphaINCMulti", 1, 0f, 202, true)]
    [InlineData("DragAlphaINCMulti", 2, 0f, 202, true)]
    [InlineData("DragAlphaINCMulti", 3, 0f, 113, true)]
    [InlineData("DragAlphaINCMulti", 4, 0f, 202, false)]
    [InlineData("DragAlphaINCMulti", 9, 0f, 202, false)]
    [InlineData("DragAlphaDECMulti", 1, 0.005f, 202, false)]
    [InlineData("DragAlphaDECMulti", 10, 0.009f, 113, false)]
    [InlineData("DragAlphaDECMulti", 5, 0.25f, 6, false)] // four steps reach exactly 1, which is not past it
    public void EachSlotCompletesOnTheFrameAfterItsProgressPassedOne(string kind, int slot, float step, int frames, bool fadesIn)
    {
        // The sprite sits where both the tool and its Tip are over it, whichever the slot tests.
        string stepSetting = kind == "DragAlphaDECMulti" ? $"decreasingValue: {step.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" : "";
        var rig = With(kind, $"rectSpr: Tip\nstars: Stars\n{stepSetting}spr{slot}: S", Sprite("S", 1.25f, -0.5f));
        var log = rig.Listen();
        var tool = rig.ToolComponent<MultiSpriteFadeTool>();
        var sprite = rig.Sprite("S");
        rig.Grab();
        // Stops one frame before completion, so that the overshoot past 1 can be seen.
        rig.Hold(new Vector2(1, -0.5f), frames - 1);

        Assert.False(tool.Chk(slot));
        Assert.True(tool.AlphaVar(slot) > 1f);
        // Alpha is written without clamping, so it ends a little above 1 on a fade-in or below 0
        // on a fade-out. With DragAlphaINCMulti the rows have slots 1 to 3 fading in and slots 4
        // and 9 fading out.
        float last = fadesIn ? tool.AlphaVar(slot) : 1f - tool.AlphaVar(slot);
        Assert.Equal(new Color(1, 1, 1, last), sprite.Color);
        Assert.True(rig.ToolSound.IsPlaying);
        Assert.Empty(log.Got);

        rig.Game.Frame();
        Assert.True(tool.Chk(slot));
        // Completion sets the progress back to exactly 1 but does not write the sprite again, so
        // the alpha keeps the overshoot of the last step.
        Assert.Equal(1f, tool.AlphaVar(slot));
        Assert.Equal(last, sprite.Color.A);
        Assert.Single(log.Got);
        Assert.False(rig.ToolSound.IsPlaying);
        Assert.True(rig.Stars.IsPlaying);
        // Progress is kept per slot: finishing one must leave its neighbours at zero.
        for (int other = 1; other <= tool.SlotCount; other++)
        {
            if (other != slot)
                Assert.Equal((false, 0f), (tool.Chk(other), tool.AlphaVar(other)));
        }
    }

    [Fact]
    public void SlotsOneAndTwoTestTheRectSpriteAndTheOthersTheToolItself()
    {
        var rig = With("DragAlphaINCMulti", "rectSpr: Tip\nspr1: S1\nspr2: S2\nspr3: S3\nspr4: S4",
            Sprite("S1", A.X, A.Y) + "\n" + Sprite("S2", A.X, A.Y) + "\n" + Sprite("S3", A.X, A.Y) + "\n" + Sprite("S4", A.X, A.Y));
        var tool = rig.ToolComponent<DragAlphaINCMulti>();
        rig.Grab();
        // The Tip lies on the sprites and the tool beside them, so only slots 1 and 2 gain their
        // ten steps of 0.005.
        rig.Hold(TipAt(A), 10);
        Assert.Equal([0.05f, 0.05f, 0f, 0f], Enumerable.Range(1, 4).Select(s => MathF.Round(tool.AlphaVar(s), 4)));
        rig.Hold(A, 10);
        // Now the tool lies on the sprites and the Tip has left them: slots 1 and 2 stand still,
        // slot 3 gains ten steps of 0.009 and slot 4 ten of 0.005. Rounding removes the error of
        // the repeated float sums.
        Assert.Equal([0.05f, 0.05f, 0.09f, 0.05f], Enumerable.Range(1, 4).Select(s => MathF.Round(tool.AlphaVar(s), 4)));
        Assert.Equal(0.95f, rig.Sprite("S4").Color.A, 0.0001f);
    }

    [Fact]
    public void AStepOfZeroNeverCompletesAndKeepsWritingTheStartingAlpha()
    {
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0\nspr1: A", Sprite("A", A.X, A.Y, color: "#00ff004c"));
        var tool = rig.ToolComponent<DragAlphaDECMulti>();
        var sprite = rig.Sprite("A");
        rig.Grab();
        // Longer than the 202 frames the step of 0.005 needs, so a default step slipping in for
        // zero would show up as a finished slot.
        rig.Hold(TipAt(A), 250);
        Assert.Equal(Color.White, sprite.Color);
        // Spoils the colour to prove that the tool goes on writing white at alpha 1 - 0, and did
        // not do so just once.
        sprite.Color = new Color(0, 0, 0, 0);
        rig.Hold(TipAt(A), 250);

        Assert.False(tool.Chk(1));
        Assert.Equal(0f, tool.AlphaVar(1));
        Assert.Equal(Color.White, sprite.Color);
        // Only a completion or a release would end the sound here, and neither has come.
        Assert.True(rig.ToolSound.IsPlaying);
    }

    [Fact]
    public void OverlappingSpritesFadeInTheSameFrameEachAtItsOwnProgressAndTheSoundComesBack()
    {
        // B lies under the point where both overlap and also where only A is not; A in slot 2 is rubbed first.
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.005\nspr1: B\nspr2: A",
            Sprite("A", 1, -0.5f) + "\n" + Sprite("B", 1.25f, -0.5f));
        var tool = rig.ToolComponent<DragAlphaDECMulti>();
        rig.Grab();
        // 0.75 is 0.25 away from A's centre but 0.5 from B's, so only A advances: 50 steps of
        // 0.005 make 0.25.
        rig.Hold(TipAt(new Vector2(0.75f, -0.5f)), 50);
        Assert.Equal((0f, 0.25f), (tool.AlphaVar(1), MathF.Round(tool.AlphaVar(2), 4)));

        // 1.125 is 0.125 from both centres. With 152 more frames A reaches its 202 and completes,
        // while B stands at 152 × 0.005 = 0.76.
        rig.Hold(TipAt(new Vector2(1.125f, -0.5f)), 152);
        Assert.True(tool.Chk(2));
        Assert.False(tool.Chk(1));
        Assert.Equal(0.76f, tool.AlphaVar(1), 0.0001f);
        Assert.Equal(0.24f, rig.Sprite("B").Color.A, 0.0001f);
        // A's completion (after B's step in that frame) stopped the sound; B's next step starts it again.
        Assert.False(rig.ToolSound.IsPlaying);
        rig.Game.Frame();
        Assert.True(rig.ToolSound.IsPlaying);
    }

    /// <summary>
    /// Messages are listed in the order they arrive. For DragAlphaINCMulti the first "-" is slot 3,
    /// done on frame 113; the others follow in slot order on frame 202, so the "S1" in second place
    /// shows that slot 1 is the one that passes its sprite along.
    /// </summary>
    [Theory]
    [InlineData("DragAlphaDECMulti", true, new[] { "S1", "S2", "S3", "S4", "S5", "S6", "S7", "S8", "S9", "S10" })]
    [InlineData("DragAlphaDECMulti", false, new[] { "-", "-", "-", "-", "-", "-", "-", "-", "-", "-" })]
    [InlineData("DragAlphaINCMulti", true, new[] { "-", "S1", "-", "-", "-", "-", "-", "-", "-" })]
    [InlineData("DragAlphaINCMulti", false, new[] { "-", "-", "-", "-", "-", "-", "-", "-", "-" })]
    public void EveryFilledSlotSendsItsOwnMessageAndOnlyTheSlotsThatHonourSendObjCarryTheSprite(string kind, bool sendObj, string[] expected)
    {
        // The two tools differ in their number of slots, and every slot is filled so that a
        // missing or doubled message changes the list.
        int slots = kind == "DragAlphaDECMulti" ? 10 : 9;
        var names = Enumerable.Range(1, slots).Select(i => $"S{i}").ToList();
        string settings = $"rectSpr: Tip\nsendObj: {(sendObj ? "true" : "false")}\n" + (slots == 10 ? "decreasingValue: 0.005\n" : "")
            + string.Join("\n", names.Select((n, i) => $"spr{i + 1}: {n}"));
        // Every sprite lies under both the tool and its Tip; slot 3 of the cloth is faster and reports first.
        var rig = With(kind, settings, string.Join("\n", names.Select(n => Sprite(n, 1.25f, -0.5f))));
        var log = rig.Listen();
        rig.Grab();
        rig.Hold(new Vector2(1, -0.5f), 202);
        Assert.Equal(expected, log.Got);
        Assert.Equal(0, rig.Game.Errors);
    }

    [Fact]
    public void AFadeCheerCountsTheTenMessagesOfTenSprites()
    {
        var names = Enumerable.Range(1, 10).Select(i => $"S{i}").ToList();
        string settings = "rectSpr: Tip\nsendObj: true\ndecreasingValue: 0.01\nactionName: Cheer\ntargetObject: Cheers\n"
            + string.Join("\n", names.Select((n, i) => $"spr{i + 1}: {n}"));
        string cheers = "  - name: Cheers\n    components:\n      - type: FadeCheer\n        Needed: 10";
        // Side by side, one unit apart, rubbed one after the other.
        var rig = With("DragAlphaDECMulti", settings, cheers + "\n" + string.Join("\n", names.Select((n, i) => Sprite(n, -4.5f + i, 1))));
        var cheer = rig.Find("Cheers").Require<FadeCheer>();
        rig.Grab();
        for (int i = 0; i < 10; i++)
        {
            Assert.False(cheer.JobDone);
            // At a step of 0.01 progress passes 1 on step 101 and the slot completes on frame 102.
            rig.Hold(TipAt(new Vector2(-4.5f + i, 1)), 102);
            Assert.Equal(i + 1, cheer.Count);
        }
        Assert.True(cheer.JobDone);
    }

    [Fact]
    public void EmptyAndDestroyedSlotsAreSkippedAndTheOthersWork()
    {
        // Slots 1 and 4 are left empty and slot 3 loses its sprite below. The filled slots lie on
        // both sides of the gaps, so a loop that stopped at the first gap would miss them.
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.25\nspr2: A\nspr3: Gone\nspr5: B",
            Sprite("A", A.X, A.Y) + "\n" + Sprite("Gone", A.X, A.Y) + "\n" + Sprite("B", A.X, A.Y));
        var log = rig.Listen();
        rig.Engine.Destroy(rig.Find("Gone"));
        // Lets a frame pass after the destruction before the tool is used.
        rig.Game.Frame();
        var tool = rig.ToolComponent<DragAlphaDECMulti>();
        rig.Grab();
        rig.Hold(TipAt(A), 6);

        // Six frames are enough at a step of 0.25; the empty and the destroyed slot stay not done
        // and send nothing.
        Assert.Equal([false, true, false, false, true], Enumerable.Range(1, 5).Select(tool.Chk));
        Assert.Equal(2, log.Got.Count);
        Assert.Equal(0, rig.Game.Errors);
    }

    /// <summary>
    /// The name must match exactly, capitals included; the object called "bubbles" is present in
    /// all three cases, so only the tool's name differs.
    /// </summary>
    [Theory]
    [InlineData("soap", true)]
    [InlineData("Soap", false)]
    [InlineData("soap2", false)]
    public void OnlyAToolNamedSoapBlowsBubblesWhileHeld(string toolName, bool bubbles)
    {
        const string bubbleObject = "  - name: bubbles\n    particles: { order: 50, rate: 60, lifetime: [2, 2] }";
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.01", bubbleObject, toolName: toolName);
        var particles = rig.Find("bubbles").Require<ParticleSystem>();
        rig.Grab(toolName);
        Assert.Equal(bubbles, particles.IsPlaying);
        // Half a second of bubbles that live 2 s, so none can have run out by the time of the
        // release.
        rig.Hold(A, 30);
        int alive = particles.ParticleCount;
        rig.Release();
        Assert.False(particles.IsPlaying);
        // Bubbles already out float on after the release.
        Assert.Equal(bubbles, alive > 0 && particles.ParticleCount >= alive);
    }

    [Fact]
    public void ASoapWithoutBubblesIsAContentFault()
    {
        // The scene has no object called "bubbles", and grabbing the soap is enough to log an
        // error that names it.
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.01", toolName: "soap");
        rig.Grab("soap");
        Assert.Contains(rig.Game.Log.Messages(LogLevel.Error), m => m.Contains("\"bubbles\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSoapGoesBackToItsPressPositionInTheWorldAtDepthZero()
    {
        var rig = With("DragAlphaDECMulti", "rectSpr: Tip\ndecreasingValue: 0.01\nstars: Stars", toolDepth: 2);
        var own = rig.Sprite(FadeRig.Tool);
        rig.Grab();
        // While held, the tool is drawn at order 20 and its stars at 200, and the cursor is
        // hidden.
        Assert.Equal((20, 200, false), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
        // Holds the world position at the moment of the press, in two dimensions, and is what the
        // release returns to.
        Assert.Equal(new Vector2(-4, -2), rig.ToolComponent<DragAlphaDECMulti>().setPosOnUP);
        rig.Hold(A, 5);
        Assert.Equal(new Vector3(A, 2), rig.Find(FadeRig.Tool).Transform.Position);
        rig.Release();
        Assert.Equal((10, true), (own.SortingOrder, rig.Game.Host.CursorVisible));
        // The drag kept depth 2, but the return writes depth 0, so the layout depth is lost after
        // the first use.
        Assert.Equal(new Vector3(-4, -2, 0), rig.Find(FadeRig.Tool).Transform.Position);
    }

    [Fact]
    public void TheClothGoesBackToItsPlaceOnItsParentEvenWhenTheParentMoved()
    {
        var rig = With("DragAlphaINCMulti", "rectSpr: Tip\nstars: Stars", underHolder: true, toolDepth: 1);
        var own = rig.Sprite(FadeRig.Tool);
        var cloth = rig.ToolComponent<DragAlphaINCMulti>();
        rig.Grab();
        // Unlike the soap, the cloth leaves the stars at their order of 5.
        Assert.Equal((20, 5, false), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
        // This is the place relative to Holder and not the place in the world.
        Assert.Equal(new Vector2(-1, 0), cloth.setPosOnUP);
        rig.Hold(A, 5);
        // Moved in mid-drag to tell the two kinds of return apart: a tool going back to a stored
        // world position would end beside its parent.
        rig.Find("Holder").Transform.Position = new Vector3(2, 1, 0);
        rig.Release();

        var t = rig.Find(FadeRig.Tool).Transform;
        Assert.Equal(new Vector3(-1, 0, 0), t.LocalPosition);
        // Holder's (2, 1) plus the local (-1, 0).
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.Equal((10, 5, true), (own.SortingOrder, rig.Stars.SortingOrder, rig.Game.Host.CursorVisible));
    }

    [Fact]
    public void MoveNotificationsComeOnEveryDragFrame()
    {
        var rig = With("DragAlphaINCMulti", "rectSpr: Tip\nspr3: S", Sprite("S", A.X, A.Y));
        var (calls, _) = FadeRig.Watch(rig.ToolComponent<DragAlphaINCMulti>());
        rig.Grab();
        // Nothing lies under the tool here, yet these four frames must notify as well.
        rig.Hold(new Vector2(-1, 2), 4);
        rig.Hold(A, 120);
        rig.Release();
        Assert.True(rig.ToolComponent<DragAlphaINCMulti>().Chk(3));
        // 4 + 120 drag frames make 124 moves. Slot 3 completes on the 113th frame over the sprite,
        // so notifications also go on after a slot is done.
        Assert.Equal(["down", .. Enumerable.Repeat("move", 124), "up"], calls);
    }

    /// <summary>
    /// The three ways to have nobody to tell: no target, no message name, and a target destroyed
    /// after the scene was loaded.
    /// </summary>
    [Theory]
    [InlineData("", "Done")]
    [InlineData("Receiver", "")]
    [InlineData("destroyed", "Done")]
    public void WithoutTargetSoundOrStarsASlotStillCompletesQuietly(string target, string actionName)
    {
        var rig = With("DragAlphaINCMulti", $"rectSpr: Tip\nspr1: S\ntargetObject: {(target == "destroyed" ? "Receiver" : target)}\nactionName: \"{actionName}\"",
            Sprite("S", 1.5f, -0.5f), withSound: false);
        var log = rig.Listen();
        // Destroyed only after the log was attached, since Listen has to find the receiver first.
        if (target == "destroyed")
        {
            rig.Engine.Destroy(rig.Find("Receiver"));
            rig.Game.Frame();
        }
        rig.Grab();
        // Slot 1 tests the Tip, so the Tip is what must lie on the sprite for the 202 frames.
        rig.Hold(TipAt(new Vector2(1.5f, -0.5f)), 202);
        Assert.True(rig.ToolComponent<DragAlphaINCMulti>().Chk(1));
        Assert.Empty(log.Got);
        Assert.Equal(0, rig.Game.Errors);
    }

    [Fact]
    public void ASlotThatTestsTheRectSpriteNeedsOneAndTheOthersDoNot()
    {
        // Slot 3 tests the tool itself, so it completes in its 113 frames although no rectSpr is
        // set.
        var cloth = With("DragAlphaINCMulti", "spr3: S", Sprite("S", A.X, A.Y));
        cloth.Listen();
        cloth.Grab();
        cloth.Hold(A, 113);
        Assert.True(cloth.ToolComponent<DragAlphaINCMulti>().Chk(3));
        Assert.Equal(0, cloth.Game.Errors);

        var soap = With("DragAlphaDECMulti", "decreasingValue: 0.01\nspr1: S", Sprite("S", A.X, A.Y));
        soap.Grab();
        soap.Hold(A, 3);
        // Slot 1 of the soap depends on the rectSpr; without one, the first drag frames already
        // log an error.
        Assert.Contains(soap.Game.Log.Messages(LogLevel.Error), m => m.Contains("has no rectSpr", StringComparison.Ordinal));
    }
}
