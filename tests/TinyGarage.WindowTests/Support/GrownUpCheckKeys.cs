using System.Numerics;
using System.Text.RegularExpressions;
using TinyGarage.Monkey;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.WindowTests.Support;

/// <summary>What a window test needs to pass the grown-up check from the menu: where to tap, and the answer.</summary>
public static partial class GrownUpCheckKeys
{
    /// <summary>Where Rate and the grown-up check's ten figure keys are on the menu: asked of the real game, headless.</summary>
    public static (Vector2 Rate, Vector2[] Keys) MenuPlaces(string url)
    {
        var session = new HeadlessSession(1);
        var rate = session.Engine.Find("Rate_button").Transform.Position;
        Assert.True(session.Engine.OpenUrl(url));
        var gate = session.Engine.Gate!;
        return (new Vector2(rate.X, rate.Y), Enumerable.Range(0, 10).Select(gate.ButtonCentre).ToArray());
    }

    /// <summary>The answer to the last sum the game's output says the check asked (the log says it in English).</summary>
    public static int Answer(string output)
    {
        var asked = AskedLine().Matches(output);
        Assert.NotEmpty(asked);
        var last = asked[^1];
        return FromWords(last.Groups[1].Value) + FromWords(last.Groups[2].Value);
    }

    private static int FromWords(string words) => Enumerable.Range(0, 100).First(n => ParentalGate.InWords(n) == words);

    [GeneratedRegex(@"Grown-up check: What is ([a-z-]+) plus ([a-z-]+)\?")]
    private static partial Regex AskedLine();
}
