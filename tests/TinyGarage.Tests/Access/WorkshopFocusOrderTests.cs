/*
 * Checks what the workshop offers at each step and in which order, against a table written by
 * hand. Record plays the workshop once with Enter and notes the focus targets whenever they change
 * while the focus is on the next step. The theory compares that list with Steps row by row, and a
 * last test compares the two counts.
 */
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>
/// The focus order of every workshop step, as a child meets it playing with Enter alone: what can be touched, in
/// order, each time the game asks for something new (the first is where the focus goes by itself). The step opens
/// with the second network's full-screen ad, whose close button is all there is until it is closed.
/// </summary>
public sealed class WorkshopFocusOrderTests
{
    /// <summary>
    /// Lazy plays the game once for all the cases, as a run is long. It also keeps an exception, so
    /// if Record fails, every case that reads the list fails with it.
    /// </summary>
    private static readonly Lazy<List<string>> Orders = new(Record);

    /// <summary>
    /// A row's number is its position in the recorded list, so a new step shifts all rows after it.
    /// Most parts take three rows: lift, place or put back, then stop. Row 0 ends in a space
    /// because an overlay point has no object and so no name to print.
    /// </summary>
    public static TheoryData<int, string> Steps() => new()
    {
        { 0, "OverlayPoint " },
        { 1, "Press Shower_button | Press Back_button" },
        { 2, "Lift Shower | Press Back_button" },
        { 3, "Place Shower | PutBack Shower | Press Back_button" },
        { 4, "Stop Shower" },
        { 5, "Press Towel_button | Press Back_button" },
        { 6, "Lift Towel | Press Back_button" },
        { 7, "Place Towel | PutBack Towel | Press Back_button" },
        { 8, "Stop Towel" },
        { 9, "Lift Pipe_part1 | Press Back_button" },
        { 10, "Place Pipe_part1 | PutBack Pipe_part1 | Press Back_button" },
        { 11, "Stop Pipe_part1" },
        { 12, "Lift Pipe_part2 | Press Back_button" },
        { 13, "Place Pipe_part2 | PutBack Pipe_part2 | Press Back_button" },
        { 14, "Stop Pipe_part2" },
        { 15, "Lift Pipe_part3 | Press Back_button" },
        { 16, "Place Pipe_part3 | PutBack Pipe_part3 | Press Back_button" },
        { 17, "Stop Pipe_part3" },
        { 18, "Lift Pipe_part4 | Press Back_button" },
        { 19, "Place Pipe_part4 | PutBack Pipe_part4 | Press Back_button" },
        { 20, "Stop Pipe_part4" },
        { 21, "Press Piston_button | Press Back_button" },
        { 22, "Lift 6 | Press Back_button" },
        { 23, "Place 6 | PutBack 6 | Press Back_button" },
        { 24, "Stop 6" },
        { 25, "Lift 1 | Press Back_button" },
        { 26, "Place 1 | PutBack 1 | Press Back_button" },
        { 27, "Stop 1" },
        { 28, "Lift 3 | Press Back_button" },
        { 29, "Place 3 | PutBack 3 | Press Back_button" },
        { 30, "Stop 3" },
        { 31, "Lift 4 | Press Back_button" },
        { 32, "Place 4 | PutBack 4 | Press Back_button" },
        { 33, "Stop 4" },
        { 34, "Lift 5 | Press Back_button" },
        { 35, "Place 5 | PutBack 5 | Press Back_button" },
        { 36, "Stop 5" },
        { 37, "Lift 7 | Press Back_button" },
        { 38, "Place 7 | PutBack 7 | Press Back_button" },
        { 39, "Stop 7" },
        { 40, "Press Screw_button | Press Back_button" },
        { 41, "Lift Screwdriver | Press Back_button" },
        { 42, "Place Screwdriver | PutBack Screwdriver | Press Back_button" },
        { 43, "Lift Screwdriver | Press Back_button" },
        { 44, "Place Screwdriver | PutBack Screwdriver | Press Back_button" },
        { 45, "Press oil_button | Press Back_button" },
        { 46, "Press Next_button | Press Back_button" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_offers_what_can_be_touched_next_step_first(int step, string order)
    {
        // Checked before the list is indexed, so a run that recorded too few steps fails with the
        // whole list as its message.
        Assert.True(step < Orders.Value.Count, string.Join("\n", Orders.Value));
        Assert.Equal(order, Orders.Value[step]);
    }

    /// <summary>
    /// The theory looks only at positions that have a row, so steps recorded beyond the table would
    /// show up only in this count.
    /// </summary>
    [Fact]
    public void The_workshop_asks_for_nothing_else_before_the_finale() =>
        Assert.Equal(Steps().Count, Orders.Value.Count);

    // Plays the workshop with Enter alone and writes down the targets each time the focus went by itself.
    private static List<string> Record()
    {
        var player = new ActionPlayer(InputWays.Touch | InputWays.Keyboard);
        Assert.True(player.PressUntil(InputKey.Enter, SceneIndex.Workshop));
        var orders = new List<string>();
        string last = "";
        // At most 12000 passes, so a step that Enter cannot finish ends the loop instead of
        // hanging it.
        for (int frame = 0; frame < 200 * 60 && player.Scene == SceneIndex.Workshop; frame++)
        {
            string now = string.Join(" | ", player.Ring.Targets.Select(t => $"{t.Kind} {t.Object?.Name}"));
            // A list is noted once, however many frames it stays, and not while the focus is away
            // from the next step. Since last holds the last noted list, "Lift Screwdriver" can be
            // noted twice, with its "Place" row in between.
            if (now != last && player.Ring.OnNextStep)
            {
                orders.Add(now);
                last = now;
            }
            // The press comes after the noting, because it may change the targets; while the
            // player is not ready, a single frame passes instead.
            if (player.Ready)
                player.Key(InputKey.Enter);
            else
                player.Game.Frame();
        }
        // Tells a finished workshop from a loop that ran out of passes or left for another scene.
        Assert.Equal(SceneIndex.Finale, player.Scene);
        return orders;
    }
}
