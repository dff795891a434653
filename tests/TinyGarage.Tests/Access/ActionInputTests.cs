/*
 * Drives an ActionInput with no game behind it. Layer builds one whose handler appends to a list;
 * a test then feeds it keys or scripted pad states, moves it on with Step and compares the list
 * with what it expects. Time passes here as the seconds given to Step, so debounce and scan can be
 * worked out by adding up the steps, whatever the speed of the machine.
 */
using System.Numerics;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>The input layer alone: what each key means in each way, the debounce, the scan and the gamepad's edges.</summary>
public sealed class ActionInputTests
{
    /// <summary>
    /// One frame at 60 a second, so a loop of 60 * n steps below stands for n seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The list returned is the one the handler writes to, so it keeps growing after this returns
    /// and a test can look at it between steps.
    /// </summary>
    private static (ActionInput Input, List<InputAction> Got) Layer(InputWays ways, float debounce = 0.3f)
    {
        var got = new List<InputAction>();
        var input = new ActionInput { Ways = ways, DebounceSeconds = debounce, Handler = got.Add };
        return (input, got);
    }

    /// <summary>
    /// Rows of the ways switched on, the key, and the action expected; null says the key means
    /// nothing in those ways.
    /// </summary>
    public static TheoryData<InputWays, InputKey, InputAction?> Keys() => new()
    {
        { InputWays.Keyboard, InputKey.Enter, InputAction.Act },
        { InputWays.Keyboard, InputKey.Space, InputAction.Act },
        { InputWays.Keyboard, InputKey.Tab, InputAction.Next },
        { InputWays.Keyboard, InputKey.ShiftTab, InputAction.Previous },
        { InputWays.Keyboard, InputKey.Left, InputAction.Left },
        { InputWays.Keyboard, InputKey.Up, InputAction.Up },
        { InputWays.OneSwitch, InputKey.Space, InputAction.Act },
        { InputWays.OneSwitch, InputKey.Tab, null },
        { InputWays.TwoSwitches, InputKey.Space, InputAction.Next },
        { InputWays.TwoSwitches, InputKey.Enter, InputAction.Act },
        { InputWays.TwoSwitches, InputKey.Right, null },
        // A switch box on together with the keyboard: the switches' meaning of Space wins.
        { InputWays.Keyboard | InputWays.TwoSwitches, InputKey.Space, InputAction.Next },
        { InputWays.Keyboard | InputWays.TwoSwitches, InputKey.Down, InputAction.Down },
        // Touch alone hears no key at all.
        { InputWays.Touch, InputKey.Enter, null },
        { InputWays.Touch | InputWays.Gamepad, InputKey.Space, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_means_what_the_ways_that_are_on_say(InputWays ways, InputKey key, InputAction? action)
    {
        // Asks the mapping directly, with no press and no step, so the debounce plays no part.
        Assert.Equal(action, Layer(ways).Input.MapKey(key));
    }

    [Theory]
    [InlineData(0.3f, 0.25f, 1)]
    [InlineData(0.3f, 0.35f, 2)]
    [InlineData(0f, 0.02f, 2)]
    [InlineData(1f, 0.9f, 1)]
    [InlineData(1f, 1.05f, 2)]
    public void A_press_within_the_debounce_after_the_last_one_is_ignored(float debounce, float gap, int taken)
    {
        var (input, got) = Layer(InputWays.Keyboard, debounce);
        input.KeyPressed(InputKey.Enter);
        input.Step(Frame);
        // The second press comes gap plus one frame after the first: 0.25 s gives about 0.267 s,
        // inside the 0.3 s debounce, while 0.35 s gives about 0.367 s and is taken.
        input.Step(gap);
        input.KeyPressed(InputKey.Enter);
        input.Step(Frame);

        Assert.Equal(taken, got.Count);
        // A refused press is counted and not merely dropped, so taken and refused together make
        // the two presses.
        Assert.Equal(2 - taken, input.Debounced);
    }

    [Fact]
    public void A_bouncing_switch_counts_once_and_the_debounce_runs_from_the_press_that_was_taken()
    {
        var (input, got) = Layer(InputWays.OneSwitch);
        // A shaky press: three closings 0.1 s apart, then a real second press 0.35 s after the first.
        for (int i = 0; i < 3; i++)
        {
            input.KeyPressed(InputKey.Space);
            input.Step(0.1f);
        }
        // Presses came at 0, 0.1 and 0.2 s and the loop ends at 0.3 s, so the next one falls at
        // about 0.433 s. That is just 0.233 s after the last refused press: it is taken because
        // refused presses do not start the debounce again.
        input.Step(0.15f - Frame);
        input.KeyPressed(InputKey.Space);
        input.Step(Frame);

        Assert.Equal([InputAction.Act, InputAction.Act], got);
        Assert.Equal(2, input.Debounced);
    }

    [Fact]
    public void One_switch_steps_the_focus_by_itself_each_scan_step_and_a_press_restarts_the_step()
    {
        var (input, got) = Layer(InputWays.OneSwitch);
        input.ScanSeconds = 2f;
        for (int i = 0; i < 60 * 5; i++)
            input.Step(Frame);
        // Five seconds at a 2 s scan hold two steps, at 2 s and at 4 s.
        Assert.Equal([InputAction.Next, InputAction.Next], got);

        // At 5 s a press: the next step comes a whole step later, at 7 s, not at 6 s.
        input.KeyPressed(InputKey.Space);
        // 114 frames reach about 6.9 s, past the 6 s where an undisturbed scan would have stepped.
        for (int i = 0; i < 60 * 1.9; i++)
            input.Step(Frame);
        Assert.Equal([InputAction.Next, InputAction.Next, InputAction.Act], got);
        // Twelve more frames, 0.2 s, carry the time over 7 s, two seconds after the press.
        for (int i = 0; i < 12; i++)
            input.Step(Frame);
        Assert.Equal(InputAction.Next, got[^1]);
        // Counts the scan's own steps, two before the press and one after; the Act is not among
        // them.
        Assert.Equal(3, input.ScanSteps);
    }

    [Fact]
    public void Without_one_switch_nothing_steps_by_itself()
    {
        var (input, got) = Layer(InputWays.Keyboard | InputWays.TwoSwitches);
        // Ten seconds is twice the longest scan step the command line accepts, and no key is
        // pressed in it.
        for (int i = 0; i < 60 * 10; i++)
            input.Step(Frame);
        Assert.Empty(got);
    }

    [Fact]
    public void A_gamepad_acts_on_each_button_going_down_and_on_each_push_of_the_stick()
    {
        // With no debounce, presses a few frames apart all get through, so what is left out below
        // is left out by the edge rule alone.
        var (input, got) = Layer(InputWays.Gamepad, debounce: 0);
        var pad = new ScriptedGamepads();
        input.Gamepads = pad;

        pad.Set(GamepadButton.A, true);
        input.Step(Frame);
        input.Step(Frame);
        pad.Set(GamepadButton.A, false);
        input.Step(Frame);
        pad.Set(GamepadButton.B, true);
        input.Step(Frame);
        pad.Set(GamepadButton.B, false);
        pad.Stick = new Vector2(0.9f, 0.1f);
        input.Step(Frame);
        // 0.4 is not yet rest: the stick still counts as pushed.
        pad.Stick = new Vector2(0.4f, 0.1f);
        input.Step(Frame);
        // Adds no action, because the stick has not been at rest since the push to the right. The
        // Up in the result comes from the last push, where a negative Y means up.
        pad.Stick = new Vector2(0.1f, 0.8f);
        input.Step(Frame);
        pad.Stick = new Vector2(0.1f, 0.1f);
        input.Step(Frame);
        pad.Stick = new Vector2(0f, -0.7f);
        input.Step(Frame);

        // Held A is one press; the stick must come back to rest before it pushes again.
        Assert.Equal([InputAction.Act, InputAction.Back, InputAction.Right, InputAction.Up], got);
    }

    [Fact]
    public void A_gamepad_is_not_heard_when_its_way_is_off_and_a_pad_pulled_out_holds_nothing_down()
    {
        var (input, got) = Layer(InputWays.Keyboard, debounce: 0);
        var pad = new ScriptedGamepads();
        input.Gamepads = pad;
        pad.Set(GamepadButton.A, true);
        input.Step(Frame);
        Assert.Empty(got);

        input.Ways = InputWays.Gamepad;
        // A stays set in the script from here on. The step without a pad forgets what was held, so
        // the pad's return with A down reads as a new press and gives the one Act.
        pad.PluggedIn = false;
        input.Step(Frame);
        pad.PluggedIn = true;
        input.Step(Frame);
        Assert.Equal([InputAction.Act], got);
    }
}
