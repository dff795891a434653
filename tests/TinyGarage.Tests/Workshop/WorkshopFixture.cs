/*
 * Describes a small workshop scene as YAML text and turns it into a running TestGame for the
 * workshop tests. Load puts the workshop into a new catalog between two neighbour scenes and opens
 * it, and Start goes on to run the first frame, in which the scene prepares itself. A test that
 * has to set state before that preparation calls Load and runs the frame itself; the others call
 * Start. The remaining helpers work on a loaded game: DragExactly needs an object that is being
 * held, while HasDrag and XY only read.
 */
using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>
/// A small workshop that holds exactly the objects the workshop code looks up, laid out so that no two
/// colliders overlap and every box the code tests lies clear of the tools' resting places. It is built with
/// two stand-in scenes (story 2, finale 4) so that Back and Next have somewhere to go.
/// </summary>
internal static class WorkshopFixture
{
    /// <summary>
    /// Has to equal the index written in Yaml, because Load opens the scene by this number. The
    /// neighbours use 2 and 4, one to either side.
    /// </summary>
    public const int Index = 3;

    /// <summary>
    /// The raw string keeps four leading spaces on both lines, which is the depth of an object's
    /// keys in Yaml. Inserted text is not indented again, so each line must bring its own
    /// indentation, and {{Button}} must stand at the left margin there.
    /// </summary>
    private const string Button = """
            sprite: { collection: shell, picture: next_button, order: 30 }
            collider: { box: [0.8, 0.8] }
        """;

    /// <summary>
    /// Cannot be a const, because the Part calls run when the class is initialised. With the $$
    /// prefix only double braces insert a value, so the single braces stay as YAML. Names, handlers
    /// and components are matched as text and must keep their exact spelling, SatrParticles
    /// included. Boxes need gaps between them or a press could hit the wrong object: the buttons on
    /// the right are 0.8 high and 1.2 apart, leaving 0.4. Shower is declared without a Drag, so the
    /// one the tests find on it was added while the scene ran.
    /// </summary>
    public static readonly string Yaml = $$"""
        index: 3
        name: workshop fixture
        objects:
          - name: repairScene
            components: [ { type: repairScene } ]
          - { name: Car1, position: [-4.5, -2.55], scale: 0, sprite: { collection: cars, picture: car1, order: 2 } }
          - { name: Car2, position: [-4.5, -2.55], scale: 0, sprite: { collection: cars, picture: car2, order: 2 } }
          - { name: Car3, position: [-4.5, -2.55], scale: 0, sprite: { collection: cars, picture: car3, order: 2 } }
          - { name: Car4, position: [-4.5, -2.55], scale: 0, sprite: { collection: cars, picture: car4, order: 2 } }
          - name: Shower_button
            position: [5, 2.5]
        {{Button}}
            button: { handler: Shower_buttonBtnAction, target: repairScene }
          - name: Towel_button
            position: [5, 1.3]
        {{Button}}
            button: { handler: Towel_buttonBtnAction, target: repairScene }
          - name: Piston_button
            position: [5, 0.1]
        {{Button}}
            button: { handler: Piston_buttonBtnAction, target: repairScene }
          - name: Screw_button
            position: [5, -1.1]
        {{Button}}
            button: { handler: Screw_buttonBtnAction, target: repairScene }
          - name: oil_button
            position: [5, -2.3]
        {{Button}}
            button: { handler: oil_buttonBtnAction, target: repairScene }
          - name: Engine_button
            position: [3.6, -2.7]
        {{Button}}
            button: { handler: Engine_buttonBtnAction, target: repairScene }
          - name: Next_button
            position: [-5.2, -2.8]
        {{Button}}
            button: { handler: Next_buttonBtnAction, target: repairScene }
          - name: Back_button
            position: [-5.2, -1.8]
        {{Button}}
            button: { handler: BackbuttonBtnAction, target: repairScene }
          - { name: DirtyEngine, position: [-0.1, 1.1], sprite: { collection: workshop, picture: dirty_engine, order: 5 } }
          - { name: CleanEngine, position: [-0.1, 1.1], sprite: { collection: workshop, picture: engine-1, order: 6 } }
          - { name: OilEngine, position: [-0.1, 0], sprite: { collection: fx, picture: well_done, order: 6 } }
          - name: Pistonmake
            position: [1.05, -0.6]
            sprite: { collection: workshop, picture: piston-1, order: 6 }
            animator: { default: screw, clips: [ { name: screw, frames: [piston-7, piston-1], fps: 8, loop: false } ] }
          - name: pistonscrew
            position: [1.05, -0.6]
            sprite: { collection: workshop, picture: piston-7, order: 7 }
            animator: { default: screw, clips: [ { name: screw, frames: [piston-7, piston-1], fps: 8, loop: false } ] }
          - { name: Drops, position: [-1, 1], sprite: { collection: fx, picture: dot, order: 8 } }
          - { name: Drops1, position: [0, 2], sprite: { collection: fx, picture: dot, order: 8 } }
          - { name: Drops2, position: [1, 1], sprite: { collection: fx, picture: dot, order: 8 } }
          - { name: Drops3, position: [0, 0], sprite: { collection: fx, picture: dot, order: 8 } }
          - { name: hand, position: [-2, -1], sprite: { collection: fx, picture: sparkle, order: 20 } }
          - { name: arrow, position: [-0.91, 2.95], sprite: { collection: fx, picture: star, order: 45 } }
          - { name: Tray, position: [-6.9, 0.225], sprite: { collection: fx, picture: dot, order: 12 } }
          - { name: Piston_parts, position: [-4.4, 2.9], sprite: { collection: fx, picture: dot, order: 12 } }
          - { name: Bottle, position: [-2.59, 4.4], sprite: { collection: fx, picture: confetti, order: 35 } }
        {{Part("Pipe_part1", -4.2f, 2.6f)}}
        {{Part("Pipe_part2", -4.2f, 1.8f)}}
        {{Part("Pipe_part3", -4.2f, 1.0f)}}
        {{Part("Pipe_part4", -4.2f, 0.2f)}}
        {{Part("6", -2.7f, 2.6f)}}
        {{Part("1", -2.7f, 1.8f)}}
        {{Part("3", -2.7f, 1.0f)}}
        {{Part("4", -2.7f, 0.2f)}}
        {{Part("5", -2.7f, -0.6f)}}
        {{Part("7", -2.7f, -1.4f)}}
          - name: Towel
            position: [-2.4, -2.8]
            sprite: { collection: fx, picture: smoke_0, order: 15 }
            collider: { box: [0.5, 0.5] }
          - name: Shower
            position: [-1.2, -2.8]
            sprite: { collection: fx, picture: smoke_1, order: 15 }
            collider: { box: [0.5, 0.5] }
            children:
              - name: showerparticles
                particles: { playOnStart: false, rate: 30 }
          - name: Screwdriver
            position: [0, -2.8]
            sprite: { collection: fx, picture: smoke_0, order: 15 }
            collider: { box: [0.5, 0.5] }
            animator: { default: screw, clips: [ { name: screw, frames: [smoke_0, smoke_1, smoke_2, smoke_3], fps: 12, loop: false } ] }
          - name: WeldingInstrument
            position: [1.2, -2.8]
            sprite: { collection: fx, picture: smoke_2, order: 15 }
            collider: { box: [0.5, 0.5] }
            components: [ { type: Drag } ]
            children:
              - { name: Flame, position: [-0.3, 0], scale: 0, sprite: { collection: fx, picture: sparkle, order: 16 } }
          - name: Cracks
            position: [-1.5, -1.9]
            sprite: { collection: fx, picture: smoke_3, order: 4 }
            children:
              - name: CrackTrigger
                collider: { box: [0.6, 0.6], trigger: true }
                components: [ { type: CollisionScript } ]
          - { name: oildrops, position: [-1.8, 2.45], particles: { playOnStart: false, rate: 25 } }
          - { name: SatrParticles, position: [0, 0.5], particles: { playOnStart: false, looping: false, bursts: [ { time: 0, count: 10 } ] } }
          - { name: showersound, audio: { clip: shower, loop: true } }
          - { name: rubsound, audio: { clip: rub, loop: true } }
          - { name: screwsound, audio: { clip: screw, loop: true } }
          - { name: dropsound, audio: { clip: oil_pour, loop: true } }
          - { name: particlesound, audio: { clip: star_sparkle } }
          - { name: AssembleSounds, audio: { clip: click } }
          - { name: Weldersound, audio: { clip: welding } }
        """;

    /// <summary>
    /// Returns one list entry, already indented to fit under objects in Yaml. The name is quoted
    /// because YAML would otherwise read names such as 6 or 1 as numbers. The invariant culture
    /// keeps the decimal point: with a decimal comma, -4.2 and 2.6 would come out as [-4,2, 2,6], a
    /// list of four numbers instead of two.
    /// </summary>
    private static string Part(string name, float x, float y) => $$"""
          - name: "{{name}}"
            position: [{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, {{y.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
            sprite: { collection: fx, picture: dot, order: 16 }
            collider: { box: [0.5, 0.5] }
        """;

    /// <summary>
    /// Holds a single object whose name the workshop does not use, so finding StoryMarker shows
    /// that this scene is the one loaded. The same goes for FinaleMarker below.
    /// </summary>
    private const string Story = """
        index: 2
        name: story stand-in
        objects:
          - name: StoryMarker
        """;

    private const string Finale = """
        index: 4
        name: finale stand-in
        objects:
          - name: FinaleMarker
        """;

    /// <summary>The fixture workshop, loaded; its controller's first frame has not run yet.</summary>
    public static TestGame Load()
    {
        // The catalog starts without scenes but with the art and sounds of TestGame.Scenes, which
        // the picture and clip names in the YAML refer to. A name used there has to exist in them.
        var catalog = SceneCatalog.Empty(TestGame.Scenes.Art, TestGame.Scenes.Sounds);
        var registry = GameRegistry.Create();
        catalog.AddFromText(Story, "story.yaml", registry);
        catalog.AddFromText(Yaml, "workshop.yaml", registry);
        catalog.AddFromText(Finale, "finale.yaml", registry);
        // Every call makes a new catalog and a new game, so a test may change its scene without
        // disturbing the next test.
        return new TestGame(Index, scenes: catalog);
    }

    /// <summary>The fixture workshop after its first frame (the scene preparation has run).</summary>
    public static TestGame Start()
    {
        var game = Load();
        // The buttons, the hidden objects and the chosen car are set in this frame. State that the
        // preparation reads has to be in place before it.
        game.Frame();
        return game;
    }

    /// <summary>
    /// One drag frame that puts the held object exactly on a world point: the grab offset is chosen so that
    /// the pointer's world point plus the offset gives the point with no rounding. The pointer should already
    /// be near the point (within a factor of two in each coordinate), which makes the subtraction exact.
    /// </summary>
    public static void DragExactly(TestGame game, GameObject held, Vector2 target)
    {
        // Require needs a Drag on the object, so this works only while the tool is in use, not
        // before it is picked up or after its step has ended.
        var drag = held.Require<Drag>();
        var pointer = game.Engine.Pointer.WorldPoint;
        // When the drag adds the offset back to the pointer, the pointer cancels out: with the
        // pointer at 1.5 and a target of 1.25 the offset is -0.25, and 1.5 - 0.25 is 1.25 again. Z
        // is worked out from the object's own depth, so the object stays in its plane. The pointer
        // itself does not move, so a second call can follow at once and starts from the same
        // point.
        drag.offset = new Vector3(target.X - pointer.X, target.Y - pointer.Y, held.Transform.Position.Z - pointer.Z);
        game.Frame();
    }

    /// <summary>
    /// The workshop takes the Drag off a tool when its step is over, so the tests read a missing
    /// one as a finished step.
    /// </summary>
    public static bool HasDrag(GameObject obj) => obj.GetComponent<Drag>() is not null;

    /// <summary>
    /// Drops the depth, so that a position can be compared with a 2D target exactly and without a
    /// tolerance.
    /// </summary>
    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
