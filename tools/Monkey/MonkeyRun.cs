/*
 * Drives a headless session with weighted random gestures and judges the game after each one.
 * Execute loops over the events: OneEvent first deals with an ad or the gate, else picks a
 * gesture, which sends pointer or key input and runs frames through the session. Then exceptions,
 * logged errors and frame times are checked in that order, and the first failure ends the loop.
 * The gestures share one random generator, so the order of draws is part of what a run number
 * means. When the game quits, a new session replaces the old one while the generator, log and
 * result carry on.
 */
using System.Diagnostics;
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Monkey;

/// <summary>
/// A random-input exerciser over the real game: taps, drags, long presses and releases anywhere,
/// mostly on buttons, draggable things and whatever the current repair step needs; the back key; pausing;
/// closing ads and the grown-up gate. The same run number and event count replay the same input exactly.
/// It stops at the first exception that escapes a frame, error line that is not expected, or frame slower
/// than the limit.
/// </summary>
public sealed class MonkeyRun
{
    /// <summary>
    /// The weights add up to 99, so Guided comes up in 22 of 99 picks. Changing a weight or the
    /// order of the rows gives existing run numbers different play.
    /// </summary>
    private static readonly (Gesture Gesture, int Weight)[] Weights =
    [
        (Gesture.Guided, 22),
        (Gesture.TapTarget, 28),
        (Gesture.TapAnywhere, 6),
        (Gesture.DragTarget, 12),
        (Gesture.DragAnywhere, 4),
        (Gesture.LongPress, 5),
        (Gesture.Stray, 3),
        (Gesture.SameFrame, 3),
        (Gesture.Back, 1),
        (Gesture.Pause, 3),
        (Gesture.Idle, 12),
    ];

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below Weights.
    /// </summary>
    private static readonly int TotalWeight = Weights.Sum(w => w.Weight);

    private readonly MonkeyOptions _options;
    private readonly TextWriter? _trace;
    /// <summary>
    /// Seeded with the run number. Adding, removing or moving a draw shifts the input that follows
    /// it, and old run numbers then no longer reproduce their failures.
    /// </summary>
    private readonly Random _random;
    private readonly ErrorCollector _log = new();
    /// <summary>
    /// Scratch list that PickTarget clears and refills on each call; its contents mean nothing
    /// between calls.
    /// </summary>
    private readonly List<GameObject> _targets = new();
    private readonly MonkeyResult _result;
    private HeadlessSession _session;
    private int _event;
    /// <summary>
    /// The text of the latest Trace call, kept even when nothing is printed, because Fail puts it
    /// in the failure report.
    /// </summary>
    private string _gesture = "start";
    private bool _tracing;

    private MonkeyRun(MonkeyOptions options, TextWriter? trace)
    {
        _options = options;
        _trace = trace;
        _random = new Random(options.Run);
        _result = new MonkeyResult { Run = options.Run };
        // Set before the session is made, since the session takes this log. The callback reads
        // _tracing line by line, and it is still false during the first load.
        _log.Echo = (level, message) =>
        {
            if (_tracing)
                _trace?.WriteLine($"    [{level}] {message}");
        };
        _session = new HeadlessSession(options.Run, options.Scenes, _log);
    }

    private enum Gesture
    {
        Guided,
        TapTarget,
        TapAnywhere,
        DragTarget,
        DragAnywhere,
        LongPress,
        Stray,
        SameFrame,
        Back,
        Pause,
        Idle,
    }

    /// <summary>
    /// Read through _session each time, because a restart swaps the session and its engine.
    /// </summary>
    private Engine Engine => _session.Engine;

    /// <summary>Plays one numbered run in this process. The game's single instances are process-wide: one run at a time per process.</summary>
    public static MonkeyResult Run(MonkeyOptions options, TextWriter? trace = null)
    {
        // Started before the constructor, so the wall time includes loading the content and the
        // first scene.
        var clock = Stopwatch.StartNew();
        var run = new MonkeyRun(options, trace);
        run.Execute();
        run._result.WallSeconds = clock.Elapsed.TotalSeconds;
        return run._result;
    }

    private void Execute()
    {
        // Frames of sessions that have ended; each new session counts from zero again.
        long framesBefore = 0;
        int lastScene = Engine.SceneIndex;
        // The starting scene counts as an entry. The index must fit the eight slots of
        // SceneEntries.
        _result.SceneEntries[lastScene]++;
        for (_event = 0; _event < _options.Events; _event++)
        {
            // Worked out before the event runs, so its log lines are covered too. With TraceFrom
            // 20, events 0 to 19 stay silent.
            _tracing = _trace is not null && _options.TraceFrom >= 0 && _event >= _options.TraceFrom;
            try
            {
                OneEvent();
            }
            catch (Exception e)
            {
                Fail("unhandled exception", $"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            }
            // Counts the failing event as well: a failure at index 41 gives 42 events, the number
            // the reproduce command asks for.
            _result.Events = _event + 1;
            if (_result.Failure is null)
                CheckLog();
            // LongestFrame covers the whole session, but earlier events passed this same check, so
            // a frame over the limit belongs to the event just played.
            if (_result.Failure is null && _session.LongestFrame > _options.FrameLimit)
                Fail("slow frame", $"frame {_session.LongestFrameIndex} took {_session.LongestFrame.TotalMilliseconds:0} ms");
            _result.LongestFrameMs = Math.Max(_result.LongestFrameMs, _session.LongestFrame.TotalMilliseconds);
            if (_result.Failure is not null)
                break;

            // Compares the scene before and after an event, so a scene that is entered and left
            // within one event, or loaded again over itself, adds no entry.
            if (Engine.SceneIndex != lastScene)
            {
                lastScene = Engine.SceneIndex;
                _result.SceneEntries[lastScene]++;
            }
            // Stage gives -1 outside the workshop, and the maximum keeps what was reached before.
            _result.DeepestRepairStage = Math.Max(_result.DeepestRepairStage, RepairGuide.Stage(Engine));
            if (Engine.QuitRequested)
            {
                // The back key left the game from the menu: the child starts it again.
                framesBefore += _session.Frames;
                _result.Restarts++;
                // Restarts is raised first, so run 7 restarts with random key 8, then 9. The input
                // generator is not seeded again, so the new start gets fresh input.
                _session = new HeadlessSession(_options.Run + _result.Restarts, _options.Scenes, _log);
                lastScene = Engine.SceneIndex;
                _result.SceneEntries[lastScene]++;
            }
            _result.Frames = framesBefore + _session.Frames;
        }
        // Needed after a break, which skips the update inside the loop, and when no events were
        // asked for.
        _result.Frames = framesBefore + _session.Frames;
    }

    /// <summary>
    /// Counts expected lines and stops at the first other one. The pattern list in ExpectedErrors
    /// is empty, so as it stands any error line fails the run.
    /// </summary>
    private void CheckLog()
    {
        foreach (var line in _log.TakeErrors())
        {
            if (ExpectedErrors.IsExpected(line))
            {
                _result.ExpectedErrors++;
                continue;
            }
            Fail("error logged", line);
            return;
        }
    }

    private void Fail(string kind, string message)
    {
        // Keeps the first failure and ignores later ones. The frame number is that of the current
        // session, so it starts over after a restart, and a frame that threw is not counted in it.
        _result.Failure ??= new MonkeyFailure(_options.Run, _event, _session.Frames, Engine.SceneIndex, _gesture, kind, message);
    }

    /// <summary>
    /// Call this before sending a gesture's input, or a failure would be reported under the
    /// previous gesture's name.
    /// </summary>
    private void Trace(string what)
    {
        _gesture = what;
        if (_tracing)
            _trace?.WriteLine($"event {_event} frame {_session.Frames} scene {Engine.SceneIndex}: {what}");
    }

    // ----- one event -----

    private void OneEvent()
    {
        var ads = Engine.Ads;
        // The draw is made only while an ad is showing. The other 15 % fall through, so the gate
        // and ordinary gestures are also tried with an ad up.
        if (ads.IsShowingFullScreen && _random.NextDouble() < 0.85)
        {
            if (ads.CanCloseFullScreen)
            {
                Trace("close the ad");
                Tap(ads.CloseButtonPoint, holdFrames: 1);
                // Looks again after the tap's frames, so a tap that did not close the ad is not
                // counted.
                if (!ads.IsShowingFullScreen)
                    _result.AdsClosed++;
            }
            else
            {
                Trace("wait for the ad's close button");
                Frames(_random.Next(10, 60));
            }
            return;
        }
        if (Engine.Gate is { IsShown: true } gate && _random.NextDouble() < 0.8)
        {
            // Any of buttons 0 to 3, right or wrong; each tap counts as an answer.
            int button = _random.Next(0, 4);
            Trace($"gate button {button}");
            Tap(gate.ButtonCentre(button), holdFrames: 1);
            _result.GatesAnswered++;
            return;
        }

        switch (Pick())
        {
            case Gesture.Guided:
                Guided();
                break;
            case Gesture.TapTarget:
                if (PickTarget() is { } target)
                {
                    Trace($"tap \"{target.Name}\"");
                    Tap(PointOn(target), _random.Next(1, 4));
                }
                else
                {
                    TapAnywhere();
                }
                break;
            case Gesture.TapAnywhere:
                TapAnywhere();
                break;
            case Gesture.DragTarget:
                if (PickTarget() is { } dragged)
                {
                    var to = AnyPoint();
                    Trace($"drag \"{dragged.Name}\" to {to}");
                    Drag(PointOn(dragged), to, _random.Next(2, 40), _random.Next(0, 20));
                }
                else
                {
                    DragAnywhere();
                }
                break;
            case Gesture.DragAnywhere:
                DragAnywhere();
                break;
            case Gesture.LongPress:
                // With a target found, half of the presses land on it; the rest, and those without
                // a target, go anywhere.
                var at = PickTarget() is { } held && _random.Next(2) == 0 ? PointOn(held) : AnyPoint();
                Trace($"long press at {at}");
                Tap(at, _random.Next(30, 200));
                break;
            case Gesture.Stray:
                Stray();
                break;
            case Gesture.SameFrame:
                SameFrame();
                break;
            // When MayGoBack says no, the switch goes on to the default and idles. Of the picks, 1
            // in 99 times 1 in 5 presses the key, about 1 in 495, and in the story or workshop 1
            // in 3960.
            case Gesture.Back when MayGoBack():
                Trace("back key");
                Engine.BackPressed();
                Frames(1);
                Engine.BackReleased();
                break;
            case Gesture.Pause:
                Pause();
                break;
            default:
                int idle = _random.Next(1, 120);
                Trace($"idle {idle} frames");
                Frames(idle);
                break;
        }
    }

    /// <summary>
    /// Whether this gesture may lead back (the back key, a Back or Home button). Rarely in the story and the
    /// workshop, which take a while to play through, so that random play gets on into the game.
    /// </summary>
    private bool MayGoBack() => _random.Next(Engine.SceneIndex is SceneIndex.StoryIntro or SceneIndex.Workshop ? 40 : 5) == 0;

    /// <summary>
    /// Takes each weight off the roll until it falls inside one. A roll of 30 is not below 22,
    /// leaves 8, and 8 is below 28, so it gives TapTarget.
    /// </summary>
    private Gesture Pick()
    {
        int roll = _random.Next(TotalWeight);
        foreach (var (gesture, weight) in Weights)
        {
            if (roll < weight)
                return gesture;
            roll -= weight;
        }
        return Gesture.Idle;
    }

    /// <summary>Plays the next step as a player who knows the game would: the repair step, or the way onward.</summary>
    private void Guided()
    {
        // NeededObject answers only in the workshop and OnwardButton has no names for that scene,
        // so the two never compete.
        var needed = RepairGuide.NeededObject(Engine) ?? OnwardButton();
        if (needed is null || !OnScreen(needed))
        {
            Trace("guided: nothing asked, idle");
            Frames(_random.Next(10, 60));
            return;
        }
        // Tools and parts with a known place are dragged there; toolbar and Next buttons have none
        // and are tapped.
        if (RepairGuide.TryGoal(needed, out var goal, out int hold))
        {
            var from = HeadlessSession.Flat(needed.Transform.Position);
            Trace($"guided: bring \"{needed.Name}\" to {goal} for {hold} frames");
            Drag(from, goal, _random.Next(3, 15), hold, jitter: 0.02f);
            return;
        }
        Trace($"guided: tap \"{needed.Name}\"");
        Tap(PointOn(needed), 1);
    }

    /// <summary>Outside the repair: the buttons that lead further into the game.</summary>
    private GameObject? OnwardButton()
    {
        string[] names = Engine.SceneIndex switch
        {
            SceneIndex.MainMenu => _random.Next(6) == 0 ? ["FireYard_button"] : ["Play_button"],
            SceneIndex.CarSelection => ["Car1", "Car2", "Car3", "Car4"],
            SceneIndex.StoryIntro => ["Next_button"],
            SceneIndex.Finale => ["Replay_button", "Home_button"],
            SceneIndex.FireYard => _random.Next(4) == 0 ? ["Back_button"] : ["Sprinkler"],
            _ => [],
        };
        // Next(0) would return 0 and index an empty array.
        if (names.Length == 0)
            return null;
        return Engine.TryFind(names[_random.Next(names.Length)]);
    }

    private GameObject? PickTarget()
    {
        _targets.Clear();
        // Drawn once per call, so Back and Home buttons are all in or all out of this pick.
        bool backToo = MayGoBack();
        foreach (var obj in Engine.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.GetComponent<Collider2D>() is not { IsTrigger: false })
                continue;
            // Goes by the button's handler text, case-sensitively, not by the object's name.
            if (obj.GetComponent<Button>() is { } button && !backToo && (button.Handler.Contains("Back", StringComparison.Ordinal) || button.Handler.Contains("Home", StringComparison.Ordinal)))
                continue;
            if ((obj.GetComponent<Button>() is not null || obj.GetComponent<Drag>() is not null) && OnScreen(obj))
                _targets.Add(obj);
        }
        // These entries come on top of the one the loop may have added. With five other targets, a
        // needed object that the loop took is picked 4 times in 9.
        if (RepairGuide.NeededObject(Engine) is { } needed && OnScreen(needed))
        {
            // The needed object counts three times, so random play keeps coming back to the repair.
            _targets.Add(needed);
            _targets.Add(needed);
            _targets.Add(needed);
        }
        return _targets.Count == 0 ? null : _targets[_random.Next(_targets.Count)];
    }

    /// <summary>
    /// A point on the object's collider, or its own position (where a drag tool is best taken); always inside
    /// the view, where a finger can reach.
    /// </summary>
    private Vector2 PointOn(GameObject obj)
    {
        if (_random.Next(2) == 0 || obj.GetComponent<Collider2D>() is not { } collider)
            return IntoView(HeadlessSession.Flat(obj.Transform.Position));
        var bounds = collider.WorldBounds;
        var centre = HeadlessSession.Flat((bounds.Min + bounds.Max) / 2f);
        var half = HeadlessSession.Flat(bounds.Max - bounds.Min) / 2f;
        // Stays in the inner 90 % of the bounding box: bounds from 1 to 3 give points from 1.1 to
        // 2.9.
        return IntoView(centre + new Vector2(Spread() * half.X, Spread() * half.Y) * 0.9f);
    }

    /// <summary>Whether any of the object's collider (or its position, without one) lies in the view.</summary>
    private bool OnScreen(GameObject obj)
    {
        var view = _session.View;
        var min = view.CameraCenter - new Vector2(view.HalfWidth, view.HalfHeight);
        var max = view.CameraCenter + new Vector2(view.HalfWidth, view.HalfHeight);
        if (obj.GetComponent<Collider2D>() is not { } collider)
        {
            var p = HeadlessSession.Flat(obj.Transform.Position);
            return p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;
        }
        var b = collider.WorldBounds;
        // Two boxes overlap when they do so on both axes; merely touching the edge does not count.
        return b.Max.X > min.X && b.Min.X < max.X && b.Max.Y > min.Y && b.Min.Y < max.Y;
    }

    private Vector2 IntoView(Vector2 p)
    {
        var view = _session.View;
        // Slightly inside the border: with a half height of 5, points stop 4.975 from the centre.
        var half = new Vector2(view.HalfWidth, view.HalfHeight) * 0.995f;
        return Vector2.Clamp(p, view.CameraCenter - half, view.CameraCenter + half);
    }

    private float Spread() => (float)(_random.NextDouble() * 2 - 1);

    /// <summary>Anywhere in the window, a little past its edges now and then.</summary>
    private Vector2 AnyPoint()
    {
        // The 1.05 puts about 9 % of points outside the view on one axis or the other.
        var view = _session.View;
        float x = view.CameraCenter.X + Spread() * view.HalfWidth * 1.05f;
        float y = view.CameraCenter.Y + Spread() * view.HalfHeight * 1.05f;
        return new Vector2(x, y);
    }

    // ----- gestures -----

    private void TapAnywhere()
    {
        var at = AnyPoint();
        Trace($"tap at {at}");
        Tap(at, _random.Next(1, 4));
    }

    private void DragAnywhere()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        Trace($"drag {from} to {to}");
        Drag(from, to, _random.Next(2, 60), _random.Next(0, 10));
    }

    /// <summary>
    /// The frames in between let the engine see the press before the release, and the last one lets
    /// it handle the release before the next event.
    /// </summary>
    private void Tap(Vector2 at, int holdFrames)
    {
        _session.Press(at);
        Frames(holdFrames);
        _session.Release();
        Frames(1);
    }

    /// <summary>Press, move there in even steps with a little wobble, hold, let go; one frame per step.</summary>
    private void Drag(Vector2 from, Vector2 to, int steps, int holdFrames, float jitter = 0.05f)
    {
        _session.Press(from);
        Frames(1);
        // Needs at least one step. Four steps visit 0.25, 0.5, 0.75 and 1; the last has no wobble,
        // so the drag arrives exactly at its goal.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            if (i < steps)
                p += new Vector2(Spread(), Spread()) * jitter * 4;
            _session.MoveTo(p);
            Frames(1);
        }
        // Sends a move in each held frame, still near the goal. Washing takes 256 of them, within
        // 0.02 of the engine's centre on each axis.
        for (int i = 0; i < holdFrames; i++)
        {
            _session.MoveTo(to + new Vector2(Spread(), Spread()) * jitter);
            Frames(1);
        }
        _session.Release();
        Frames(1);
    }

    /// <summary>Input out of order: a release or moves with nothing held, or a press left held over a scene change.</summary>
    private void Stray()
    {
        switch (_random.Next(4))
        {
            case 0:
                Trace("release with nothing held");
                // Sent straight to the engine, because the session's Release would reuse the
                // pointer's last position.
                Engine.PointerUp(_session.ScreenOf(AnyPoint()));
                Frames(1);
                break;
            case 1:
                Trace("moves with nothing held");
                for (int i = 0; i < 5; i++)
                {
                    Engine.PointerMove(_session.ScreenOf(AnyPoint()));
                    Frames(1);
                }
                break;
            // When the guard refuses, the default case runs instead, so that one comes up more
            // often than one time in four.
            case 2 when MayGoBack():
                Trace("press, back key while held, release");
                _session.Press(PickTarget() is { } t ? PointOn(t) : AnyPoint());
                Frames(2);
                // Press and release of the key share one frame here, while the Back gesture runs a
                // frame between them.
                Engine.BackPressed();
                Engine.BackReleased();
                Frames(2);
                _session.Release();
                Frames(1);
                break;
            default:
                Trace("press off the window's edge, release far away");
                // Scales about the world origin. With the camera centred there it reaches 1.365
                // half-widths, though many points still fall inside the window.
                _session.Press(AnyPoint() * 1.3f);
                Frames(3);
                Engine.PointerUp(_session.ScreenOf(AnyPoint() * 1.3f));
                Frames(1);
                break;
        }
    }

    /// <summary>Several pointer events queued in one frame: a tap inside a frame, or two presses.</summary>
    private void SameFrame()
    {
        var a = PickTarget() is { } t ? PointOn(t) : AnyPoint();
        if (_random.Next(2) == 0)
        {
            Trace($"press and release in one frame at {a}");
            _session.Press(a);
            // No frame runs between the two calls, so both are sent before the engine's next step.
            _session.Release();
            Frames(1);
        }
        else
        {
            var b = AnyPoint();
            Trace($"two presses in one frame at {a} and {b}");
            _session.Press(a);
            _session.Press(b);
            Frames(2);
            _session.Release();
            Frames(1);
        }
    }

    /// <summary>The app goes to the background and comes back; input may arrive in between.</summary>
    private void Pause()
    {
        int frames = _random.Next(1, 30);
        Trace($"pause for {frames} frames");
        Engine.SetPaused(true);
        // One pause in three gets a press while the engine is paused.
        if (_random.Next(3) == 0)
            _session.Press(AnyPoint());
        Frames(frames);
        Engine.SetPaused(false);
        Frames(1);
        // Lets go of a press that is still held, so it does not leak into the next event;
        // otherwise half of the pauses end with a release of nothing.
        if (Engine.Pointer.IsHeld || _random.Next(2) == 0)
        {
            _session.Release();
            Frames(1);
        }
    }

    private void Frames(int n) => _session.Frame(n);
}
