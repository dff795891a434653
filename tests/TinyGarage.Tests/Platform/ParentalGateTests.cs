/*
 * Checks the gate that stands between Engine.OpenUrl and the host opening a link. OpenUrl refuses
 * anything but an absolute web address; otherwise it shows the gate, and the host's Launched list
 * stays empty until the right sum is typed. The tests work the keypad by tapping button centres in
 * the scene, so pointer routing is tested along with the gate. A wrong sum locks the keypad for a
 * while, and the game keeps running underneath.
 */
using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class ParentalGateTests
{
    /// <summary>
    /// Under is a 12 by 7 button, larger than the 11.38 by 6.4 view, so a tap that slips past the
    /// gate anywhere would reach Counter.
    /// </summary>
    private const string Yaml = """
        index: 0
        name: gate fixture
        objects:
          - name: Under
            collider: { box: [12, 7] }
            button: { handler: Arrived, target: Counter }
          - name: Counter
            components: [ { type: CompletionCounter } ]
          - name: Box
        """;

    private static TestGame Game()
    {
        var game = TestGame.FromYaml(Yaml, extraComponents: r => r.Add<CompletionCounter>());
        game.Frame();
        return game;
    }

    /// <summary>
    /// Figures 0 to 9 are their own button numbers. The gate must exist already, so open an address
    /// first.
    /// </summary>
    private static void TapButton(TestGame game, int button) => game.Tap(game.Engine.Gate!.ButtonCentre(button));

    /// <summary>
    /// Presses exactly three figures, hundreds first: 137 becomes 1, 3, 7. That fits, as two
    /// numbers from 51 to 99 add up to 102 to 198. There is no enter key to press; the third figure
    /// submits the answer.
    /// </summary>
    private static void Type(TestGame game, int answer)
    {
        TapButton(game, answer / 100);
        TapButton(game, answer / 10 % 10);
        TapButton(game, answer % 10);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/store/page")]
    [InlineData("store/page.html")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("http://")]
    public void AnythingButAnAbsoluteWebAddressIsRefusedWithAWarning(string? address)
    {
        var game = Game();
        Assert.False(game.Engine.OpenUrl(address));
        Assert.Single(game.Log.Messages(LogLevel.Warning));
        // The gate may not have been created at all when the address is refused, so null counts as
        // not shown.
        Assert.False(game.Engine.Gate?.IsShown ?? false);
        Assert.Empty(game.Host.Launched);
    }

    [Theory]
    [InlineData("https://example.com/tinygarage/app")]
    [InlineData("http://example.com/dev?id=7")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    public void AWebAddressWaitsBehindTheGateAndLeavesOnceAfterTheRightAnswer(string address)
    {
        var game = Game();
        Assert.True(game.Engine.OpenUrl(address));
        var gate = game.Engine.Gate!;
        Assert.True(gate.IsShown);
        Assert.Empty(game.Host.Launched);
        game.Seconds(2);
        Assert.Empty(game.Host.Launched);

        Type(game, gate.RightAnswer);
        // Comparing as Uri ignores the case of scheme and host, so the address in capitals matches
        // too.
        Assert.Equal([new Uri(address)], game.Host.Launched);
        Assert.False(gate.IsShown);
        // The gate is closed now, so typing the answer again must not launch the address a second
        // time.
        Type(game, gate.RightAnswer);
        Assert.Single(game.Host.Launched);
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AWrongAnswerLocksTheKeypadForAMomentThenAsksANewSumAndTheCloseButtonOnlyCloses()
    {
        var game = Game();
        game.Engine.OpenUrl("https://example.com/a");
        var gate = game.Engine.Gate!;
        string first = gate.Question;
        int right = gate.RightAnswer;
        // One too many is at most 199, still three figures, so the answer is wrong in value and
        // not in length.
        Type(game, right + 1);
        Assert.True(gate.IsShown);
        Assert.True(gate.IsLockedOut);

        // Locked: even the right answer does nothing, and the sum stays until the lock ends.
        Type(game, right);
        Assert.Empty(game.Host.Launched);
        // Runs slightly past the lock time, so rounding in the frame steps cannot leave the keypad
        // still locked.
        game.Seconds(ParentalGate.LockoutSeconds + 0.2);
        Assert.False(gate.IsLockedOut);
        Assert.NotEqual(first, gate.Question);
        Assert.Equal("", gate.Typed);

        // The rub-out key takes back a figure.
        TapButton(game, 7);
        TapButton(game, ParentalGate.ClearButton);
        Assert.Equal("", gate.Typed);
        Type(game, gate.RightAnswer);
        Assert.Equal([new Uri("https://example.com/a")], game.Host.Launched);

        game.Engine.OpenUrl("https://example.com/b");
        TapButton(game, ParentalGate.CloseButton);
        Assert.False(gate.IsShown);
        Assert.Single(game.Host.Launched);
    }

    [Fact]
    public void TheGateAsksASumOfTwoNumbersFromFiftyOneToNinetyNineInWords()
    {
        // Each word sits at the index of its number, so Array.IndexOf below turns the words of a
        // question back into numbers.
        var words = Enumerable.Range(0, 100).Select(ParentalGate.InWords).ToArray();
        Assert.Equal(["eleven", "twenty", "sixty-four", "ninety-nine"], new[] { words[11], words[20], words[64], words[99] });
        var game = Game();
        for (int round = 0; round < 200; round++)
        {
            game.Engine.OpenUrl("https://example.com/");
            var gate = game.Engine.Gate!;
            var match = System.Text.RegularExpressions.Regex.Match(gate.Question, "^What is ([a-z-]+) plus ([a-z-]+)\\?$");
            Assert.True(match.Success, gate.Question);
            // An unknown word gives -1, which the range checks below reject.
            int a = Array.IndexOf(words, match.Groups[1].Value), b = Array.IndexOf(words, match.Groups[2].Value);
            Assert.InRange(a, 51, 99);
            Assert.InRange(b, 51, 99);
            Assert.Equal(a + b, gate.RightAnswer);
            gate.Close();
        }
    }

    [Fact]
    public void RandomTapsPassTheGateAtMostOnceInAHundredTries()
    {
        // A try is a child tapping anywhere on the view until the gate lets the link through, locks, or closes.
        var game = Game();
        // The fixed seed replays the same taps on each run, so the count of passes does not vary
        // by chance.
        var random = new Random(20261224);
        int tries = 5000, passed = 0;
        for (int attempt = 0; attempt < tries; attempt++)
        {
            game.Engine.OpenUrl("https://example.com/");
            var gate = game.Engine.Gate!;
            int launched = game.Host.Launched.Count;
            // Taps spread evenly over the view: x from -5.69 to 5.69 and y from -3.2 to 3.2. The
            // loop ends when the gate closes or locks.
            while (gate.IsShown && !gate.IsLockedOut)
                game.Tap(new Vector2(random.NextSingle() * 11.38f - 5.69f, random.NextSingle() * 6.4f - 3.2f));
            // A closed gate alone does not tell a pass from a tap on the close button; only a new
            // launch does.
            if (game.Host.Launched.Count > launched)
                passed++;
            // A try that ended in a lock leaves the gate open, so it is closed before the next
            // address.
            gate.Close();
        }
        // Once in a hundred, kept in whole numbers: of 5000 tries at most 50 may pass.
        Assert.True(passed * 100 <= tries, $"{passed} of {tries} random tries passed");
    }

    [Fact]
    public void WhileShownTheGateTakesEveryPressButTheGameRunsOn()
    {
        var game = Game();
        var box = game.Find("Box");
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear));
        game.Engine.OpenUrl("https://example.com/");
        // A press beside the panel's buttons, on the button under the gate.
        game.Tap(new Vector2(-4.5f, -2.5f));
        game.Tap(new Vector2(0, 2.9f));
        Assert.Empty(game.Find("Counter").Require<CompletionCounter>().Calls);
        Assert.True(game.Engine.Gate!.IsShown);
        // With the frames of the two taps, more than one second has gone by, so the tween has
        // ended at exactly 1 even though the gate was up throughout.
        game.Frame(60);
        Assert.Equal(1f, box.Transform.Position.X);
        Assert.False(game.Engine.IsPaused);
    }

    [Fact]
    public void ADrawnGateShowsItsTitleQuestionAndAnswers()
    {
        var game = Game();
        game.Engine.OpenUrl("https://example.com/");
        var renderer = new TextRecorder();
        game.Engine.Render(renderer);
        var gate = game.Engine.Gate!;
        Assert.Contains("Ask a grown-up", renderer.Texts);
        Assert.Contains(gate.Question, renderer.Texts);
        Assert.All(Enumerable.Range(0, 10), d => Assert.Contains(d.ToString(System.Globalization.CultureInfo.InvariantCulture), renderer.Texts));
        gate.Close();
        // Emptied so that the last check sees only what is drawn after closing.
        renderer.Texts.Clear();
        game.Engine.Render(renderer);
        Assert.DoesNotContain("Ask a grown-up", renderer.Texts);
    }
}
