/*
 * Drives a small YAML scene through TestGame and checks the engine's lifecycle, pointer input,
 * fault reports, messages, scene loads and transforms. Probe components write "label:callback"
 * entries into one static journal; Game() empties it and builds the scene, then a test steps
 * frames and compares the entries with the expected ones. Because the journal is shared by the
 * whole process, the class belongs to a named test collection that keeps its readers from running
 * side by side. The notification list and Euler angle tests need no scene.
 */
using System.Numerics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Messaging;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>Records every callback it gets, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// One list for all probes, so that entries of different objects interleave in the order the
    /// engine made the calls. It outlives a test; nothing empties it except an explicit Clear.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string label = "";

    /// <summary>
    /// Set by a test once the scene is loaded; from then on Update throws in every frame.
    /// </summary>
    public bool throwInUpdate;

    private void Note(string what) => Journal.Add($"{label}:{what}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        // Noted before the throw, so a failing frame still leaves its Update entry in the journal.
        Note("Update");
        if (throwInUpdate)
            throw new InvalidOperationException("boom");
    }

    protected internal override void OnPointerDown() => Note("Down");

    protected internal override void OnPointerDrag() => Note("Drag");

    protected internal override void OnPointerUp() => Note("Up");

    protected internal override void OnDestroy() => Note("Destroy");

    public void Ping() => Note("Ping");

    /// <summary>
    /// The overload a message with an argument reaches; the plain Ping() takes the message without
    /// one. Both are found by name, so renaming them breaks the message test without a compile
    /// error.
    /// </summary>
    public void Ping(string argument) => Note("Ping " + argument);

    /// <summary>
    /// An iterator, so nothing in it runs until the engine advances it. "Later" is noted after the
    /// wait has passed, which lets a test tell a finished sequence from one cut off early.
    /// </summary>
    public IEnumerator<Wait> Later()
    {
        yield return Wait.Seconds(0.5f);
        Note("Later");
    }
}

/// <summary>The tests that read <see cref="Probe.Journal"/>, one list for them all, run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ProbeJournal
{
    /// <summary>
    /// Any other test class that reads the journal must join the collection by this name, since
    /// xUnit runs separate collections in parallel.
    /// </summary>
    public const string Name = "Probe journal";
}

[Collection(ProbeJournal.Name)]
public class EngineTests
{
    /// <summary>
    /// Low and High have equal boxes half a unit apart, so they overlap and the sorting order (1
    /// against 5) decides who gets a press. Hidden has the highest order, 9, but scale 0, and
    /// stands apart at x = -3.
    /// </summary>
    private const string TwoTools = """
        index: 0
        name: fixture
        objects:
          - name: Low
            position: [0, 0, 0]
            sprite: { collection: cars, picture: tyre, order: 1 }
            collider: { box: [2, 2] }
            components: [ { type: Probe, label: low } ]
          - name: High
            position: [0.5, 0, 0]
            sprite: { collection: cars, picture: tyre, order: 5 }
            collider: { box: [2, 2] }
            components: [ { type: Probe, label: high } ]
          - name: Hidden
            position: [-3, 0, 0]
            scale: 0
            sprite: { collection: cars, picture: tyre, order: 9 }
            collider: { box: [2, 2] }
            components: [ { type: Probe, label: hidden } ]
        """;

    private static TestGame Game(string yaml = TwoTools)
    {
        // Must come before the scene is built: Awake runs during loading, and clearing afterwards
        // would throw those entries away.
        Probe.Journal.Clear();
        return TestGame.FromYaml(yaml, extraComponents: r => r.Add<Probe>());
    }

    [Fact]
    public void LifecycleRunsAwakeAtLoadStartOnTheFirstFrameThenUpdates()
    {
        var game = Game();
        Assert.Equal(["low:Awake", "high:Awake", "hidden:Awake"], Probe.Journal);
        game.Frame();
        // Skip(3) passes over the three Awake entries checked above. The expected order has the
        // Starts of all objects before the first Update; low:Start followed by low:Update would
        // fail.
        Assert.Equal(["low:Start", "high:Start", "hidden:Start", "low:Update", "high:Update", "hidden:Update"], Probe.Journal.Skip(3));
    }

    [Fact]
    public void APressGoesToTheTopmostColliderAndDragsComeEveryHeldFrameFromTheNext()
    {
        var game = Game();
        game.Frame();
        Probe.Journal.Clear();
        // The point x = 0.2 lies in the boxes of both Low and High. Of the three held frames the
        // first gives Down and the next two give Drag; the frame after Release gives Up.
        game.Press(new Vector2(0.2f, 0));
        game.Frame();
        game.Frame();
        game.Frame();
        game.Release();
        game.Frame();
        // Update entries come in every frame from all probes and would hide the pointer order.
        var pointer = Probe.Journal.Where(j => !j.EndsWith("Update")).ToList();
        Assert.Equal(["high:Down", "high:Drag", "high:Drag", "high:Up"], pointer);
    }

    [Fact]
    public void AnObjectScaledToZeroCannotBePressed()
    {
        var game = Game();
        game.Frame();
        Probe.Journal.Clear();
        // This is the exact centre of Hidden, where no other collider stands, so a miss can come
        // only from its zero scale.
        game.Tap(new Vector2(-3, 0));
        Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("hidden:Down"));
    }

    [Fact]
    public void AComponentRemovedWhileHeldFinishesItsHandlerAndGetsNoRelease()
    {
        var game = Game();
        game.Frame();
        // High is pressed and held at its centre before its probe is taken away, so the later
        // frame and release have a held object to deal with.
        game.Press(new Vector2(0.5f, 0));
        game.Frame();
        var probe = game.Find("High").Require<Probe>();
        game.Find("High").RemoveComponent(probe);
        // Lookup stops finding the component at once, with no frame stepped in between.
        Assert.Null(game.Find("High").GetComponent<Probe>());
        Probe.Journal.Clear();
        game.Frame();
        game.Release();
        game.Frame();
        // Of High's entries only Destroy may appear after the removal: a Drag, an Up or an Update
        // would mean that the engine still calls the removed component.
        Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("high:") && j != "high:Destroy");
        Assert.True(probe.IsDestroyed);
        Assert.False(probe.Exists());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndTheObjectThenTestsAsNone()
    {
        var game = Game();
        var low = game.Find("Low");
        game.Engine.Destroy(low);
        // Destroy only schedules the end: until the frame has run, the object still counts as
        // existing, so code later in the same frame can go on using it.
        Assert.True(low.Exists());
        game.Frame();
        Assert.False(low.Exists());
        // The variable low still holds a reference, so Exists() is the way to ask; a lookup by
        // name gives null through TryFind, while Find throws for a missing name.
        Assert.Null(game.Engine.TryFind("Low"));
        Assert.Contains("low:Destroy", Probe.Journal);
    }

    [Fact]
    public void AFaultInACallbackIsLoggedWithSceneObjectComponentAndCallbackAndTheFrameGoesOn()
    {
        var game = Game();
        // Set before the first frame, so all three frames fail and give one error each. The count
        // of 3 also shows that a faulty component keeps getting its Update.
        game.Find("Low").Require<Probe>().throwInUpdate = true;
        game.Frame(3);
        var errors = game.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Equal("Fault in scene 0 (fixture), object \"Low\", component Probe, callback Update: InvalidOperationException: boom", errors[0]);
        // High is updated after Low, so its three entries show that the exception did not cut the
        // rest of the frame short.
        Assert.Equal(3, Probe.Journal.Count(j => j == "high:Update"));
    }

    [Fact]
    public void AMissingObjectNameFailsWithAMessageNamingTheObjectAndTheScene()
    {
        var game = Game();
        var e = Assert.Throws<MissingSceneContentException>(() => game.Engine.Find("Nobody"));
        Assert.Equal("Scene 0 (fixture) has no object named \"Nobody\"", e.Message);
    }

    [Fact]
    public void NamedMessagesReachEveryComponentWithTheMethodWithOrWithoutAnArgument()
    {
        var game = Game();
        var high = game.Find("High");
        // A second Probe on the same object, to show that a message does not stop at the first
        // component that has the method.
        high.AddComponent<Probe>().label = "second";
        // Drops whatever loading and adding the component wrote, so that only the messages remain.
        Probe.Journal.Clear();
        Assert.True(game.Engine.Messages.Send(high, "Ping"));
        // hasArgument makes the call go to Ping(string) instead of Ping().
        Assert.True(game.Engine.Messages.Send(high, "Ping", "hello", hasArgument: true));
        // Removing "second" turns "second:Ping" into ":Ping". The order shows that components are
        // called in the order they were added, and that the first message is delivered in full
        // before the next is sent.
        Assert.Equal(["high:Ping", ":Ping", "high:Ping hello", ":Ping hello"], Probe.Journal.Select(j => j.Replace("second", "")));
    }

    [Fact]
    public void AMessageWithoutReceiverLogsAnErrorOnlyWhenItRequiresOne()
    {
        var game = Game();
        // The return value tells whether a receiver was found; it is false in both calls, and
        // requireReceiver decides only whether an error is logged too. Left out, it counts as
        // true.
        Assert.False(game.Engine.Messages.Send(game.Find("Low"), "Nothing", requireReceiver: false));
        Assert.Equal(0, game.Errors);
        Assert.False(game.Engine.Messages.Send(game.Find("Low"), "Nothing"));
        var error = Assert.Single(game.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Fault in scene 0 (fixture), object \"Low\", call SendMessage Nothing: no component has a method Nothing (components: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMessageNamingASequenceStartsIt()
    {
        var game = Game();
        // Later returns an enumerator, so a plain call would run none of its body; the message has
        // to hand the result to the sequence runner.
        game.Engine.Messages.Send(game.Find("Low"), "Later");
        // Exactly as long as the wait inside Later, so the wait must be over by the last of these
        // frames.
        game.Seconds(0.5);
        Assert.Contains("low:Later", Probe.Journal);
    }

    [Fact]
    public void ASceneLoadEndsTheOldScenesObjectsSequencesAndTweensButKeepsSurvivors()
    {
        var game = Game();
        var low = game.Find("Low");
        var high = game.Find("High");
        // High is marked to survive, while Low is left to go with the scene. Low gets a sequence
        // and a tween and High a tween, so the counts below tell whose work was kept: one tween,
        // no sequence.
        game.Engine.DontDestroyOnLoad(high);
        low.Require<Probe>().StartSequence("Later");
        TinyGarage.Platform.Tweens.TweenExtensions.MoveTo(low, new("x", 5f, "time", 10f));
        TinyGarage.Platform.Tweens.TweenExtensions.MoveTo(high, new("x", 5f, "time", 10f));
        game.Engine.LoadScene(0);
        // The results of the load are read after a full frame, by which time the old objects must
        // be gone.
        game.Frame();
        Assert.False(low.Exists());
        Assert.True(high.Exists());
        Assert.Equal(1, game.Engine.Tweens.Count);
        Assert.Equal(0, game.Engine.Sequences.Count);
        // Twice the wait of Later: had Low's sequence lived on, its entry would be in the journal
        // by now.
        game.Seconds(1);
        Assert.DoesNotContain("low:Later", Probe.Journal);
        // The same scene was loaded again, so the surviving High stands beside the newly loaded
        // one. Names are therefore not unique after such a load.
        Assert.Equal(2, game.Engine.Objects.Count(o => o.Name == "High"));
    }

    [Fact]
    public void NotificationListsRaiseInSubscriptionOrderAndSurviveConcurrentChanges()
    {
        var list = new NotificationList();
        var calls = new List<int>();
        // Raising a list without subscribers does nothing and must not throw.
        list.Raise();
        Action a = () => calls.Add(1), b = () => calls.Add(2);
        list.Add(a);
        list.Add(b);
        list.Add(a);
        list.Raise();
        Assert.Equal([1, 2, 1], calls);
        // a is subscribed twice, and one Remove takes out one entry, the last: 1, 2, 1 becomes 1,
        // 2. Taking out the first would give 2, 1.
        list.Remove(a);
        calls.Clear();
        list.Raise();
        Assert.Equal([1, 2], calls);

        var shared = new NotificationList();
        int hits = 0;
        Action counter = () => Interlocked.Increment(ref hits);
        Parallel.For(0, 8, _ =>
        {
            // Each pass adds twice and removes once, so 8 × 1000 passes leave 8000 entries. All
            // entries are the same delegate, so a thread may remove one that another added without
            // changing the total; a lost update would.
            for (int i = 0; i < 1000; i++)
            {
                shared.Add(counter);
                shared.Remove(counter);
                shared.Add(counter);
            }
        });
        Assert.Equal(8000, shared.Count);
        shared.Raise();
        Assert.Equal(8000, hits);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 120)]
    [InlineData(0, 0, 300)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    public void EulerAnglesRoundTripThroughRotations(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Rotations are compared, not angles, because different angle triples can describe one
        // rotation. A quaternion and its negative also turn alike, with a dot product of -1, hence
        // the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ChildrenFollowTheirParentsWorldTransformAndWorldPositionsCanBeSet()
    {
        var game = Game();
        var parent = game.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.Rotate(new Vector3(0, 0, 90));
        var child = game.Engine.CreateObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1, 0, 0) doubled is (2, 0, 0), turned by 90 degrees is (0,
        // 2, 0), and with the parent's (2, 1, 0) added is (2, 3, 0).
        AssertNear(new Vector3(2, 3, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 0), child.Transform.Position);
        // The same steps undone: (0, 0, 0) less (2, 1, 0) is (-2, -1, 0), turned back it is (-1,
        // 2, 0), and halved it is (-0.5, 1, 0).
        AssertNear(new Vector3(-0.5f, 1f, 0), child.Transform.LocalPosition);
        // The child has no turn of its own; the 90 degrees come from the parent.
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisToThePointWithWorldUp()
    {
        var game = Game();
        var moon = game.Engine.CreateObject("Moon");
        moon.Transform.Position = new Vector3(0, 5, 10);
        moon.Transform.LookAt(new Vector3(0, 5, 0));
        // LookAt takes a point, not a direction: from z = 10 to z = 0 at the same height gives -Z.
        // As the line of sight is level, the up axis stays exactly on world Y.
        AssertNear(new Vector3(0, 0, -1), moon.Transform.Forward);
        AssertNear(Vector3.UnitY, moon.Transform.Up);
    }

    /// <summary>
    /// Turning by quaternions leaves small float errors, so an exact comparison would fail; a
    /// distance under 0.0001 counts as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
