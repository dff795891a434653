using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class ParentalGateTests
{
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

    private static void TapButton(TestGame game, int button) => game.Tap(game.Engine.Gate!.ButtonCentre(button));

    private static int Index(ParentalGate gate, bool right) =>
        gate.Answers.Select((a, i) => (a, i)).First(x => (x.a == gate.RightAnswer) == right).i;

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

        TapButton(game, Index(gate, right: true));
        Assert.Equal([new Uri(address)], game.Host.Launched);
        Assert.False(gate.IsShown);
        TapButton(game, Index(gate, right: true));
        Assert.Single(game.Host.Launched);
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AWrongAnswerOrTheCloseButtonOnlyClosesTheGate()
    {
        var game = Game();
        game.Engine.OpenUrl("https://example.com/a");
        var gate = game.Engine.Gate!;
        TapButton(game, Index(gate, right: false));
        Assert.False(gate.IsShown);

        game.Engine.OpenUrl("https://example.com/b");
        TapButton(game, ParentalGate.CloseButton);
        Assert.False(gate.IsShown);
        Assert.Empty(game.Host.Launched);
    }

    [Fact]
    public void TheGateAsksASumInWordsWithThreeDifferentAnswersOneOfThemRight()
    {
        var words = new[] { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten" };
        var game = Game();
        for (int round = 0; round < 50; round++)
        {
            game.Engine.OpenUrl("https://example.com/");
            var gate = game.Engine.Gate!;
            var match = System.Text.RegularExpressions.Regex.Match(gate.Question, "^What is ([a-z]+) plus ([a-z]+)\\?$");
            Assert.True(match.Success, gate.Question);
            Assert.Equal(Array.IndexOf(words, match.Groups[1].Value) + Array.IndexOf(words, match.Groups[2].Value), gate.RightAnswer);
            Assert.Equal(3, gate.Answers.Distinct().Count());
            Assert.Single(gate.Answers, a => a == gate.RightAnswer);
            Assert.All(gate.Answers, a => Assert.True(a >= 0));
            gate.Close();
        }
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
        Assert.All(gate.Answers, a => Assert.Contains(a.ToString(System.Globalization.CultureInfo.InvariantCulture), renderer.Texts));
        gate.Close();
        renderer.Texts.Clear();
        game.Engine.Render(renderer);
        Assert.DoesNotContain("Ask a grown-up", renderer.Texts);
    }
}
