using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real program played from the menu to the drive-off with one key alone, through xdotool: Space with one
/// switch (the focus scanning by itself), and Enter with the keyboard. The player watches the focus as a child
/// watches the ring: here through the game's log, which names each thing the focus comes to and marks what the
/// game asks for next; it presses only then. The run is judged from the log (each scene entered, in order) and
/// from screenshots (the ring moving between two scan steps). Set TINYGARAGE_SHOTS to a folder to keep them.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class PlayByPressesWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");

    private static readonly string[] Scenes = ["Scene 0: main menu", "Scene 1: car selection", "Scene 2: story", "Scene 3: workshop", "Scene 4: finale"];

    private readonly string _config = Directory.CreateTempSubdirectory("tinygarage-config-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    [Fact]
    public void Space_alone_with_one_switch_plays_from_the_menu_to_the_drive_off_and_the_ring_moves_with_the_scan()
    {
        using var game = Start("--input", "one-switch", "--scan", "1.5");

        // The ring on Play, then one scan step later on the next thing.
        WaitForFocus(game, 0, out int seen, TimeSpan.FromSeconds(30));
        Assert.EndsWith("Focus: Press Play_button (next step)", FocusLines(game)[^1], StringComparison.Ordinal);
        // The ring is drawn where the focus is in the next frame, and glides to where it goes next within half a
        // second of frames: the shots wait for the game's clock, not the wall's, which a busy machine leaves behind.
        game.WaitGameSeconds(0.25);
        using var onPlay = game.Screenshot(ShotPath("scan-1-play"));
        WaitForFocus(game, seen, out seen, TimeSpan.FromSeconds(15));
        game.WaitGameSeconds(0.75);
        using var stepped = game.Screenshot(ShotPath("scan-2-next"));
        var (left, leftAt, came, cameAt) = RingMove(onPlay, stepped);
        string shots = ShotFolder is null ? "set TINYGARAGE_SHOTS to keep the shots" : $"shots in {ShotFolder}";
        Assert.True(left > 2000 && came > 2000, $"ring pixels gone {left} (from {leftAt}), come {came} (to {cameAt}); {shots}");
        Assert.True(Vector2.Distance(leftAt, new Vector2(0.3f, -0.55f)) < 1f, $"the ring left from {leftAt}, not from Play; {shots}");
        Assert.True(Vector2.Distance(cameAt, leftAt) > 1.5f, $"the ring came to {cameAt}, next to where it was; {shots}");

        int presses = PlayToTheFinale(game, "space");

        AssertPlayedThrough(game, "Space alone (one switch, scan 1.5 s)", presses);
    }

    [Fact]
    public void Enter_alone_plays_from_the_menu_to_the_drive_off()
    {
        using var game = Start("--input", "keyboard");

        int presses = PlayToTheFinale(game, "Return");

        AssertPlayedThrough(game, "Enter alone (keyboard)", presses);
    }

    private GameProcess Start(params string[] arguments)
    {
        GameProcess.SkipUnlessPlayable();
        // The test clock at real speed: the scan steps as on any computer, and the game says its time.
        var environment = GameProcess.TestClockEnvironment(1);
        // Its own settings folder: the run neither reads nor writes the machine's.
        environment["XDG_CONFIG_HOME"] = _config;
        var game = GameProcess.Start(environment, arguments);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        return game;
    }

    [Fact]
    public void The_fire_yard_s_sprinkler_is_lifted_and_sent_by_the_keyboard()
    {
        // No debounce: each press waits for the focus line of the one before instead.
        using var game = Start("--input", "keyboard", "--debounce", "0");
        WaitForFocus(game, 0, out int seen, TimeSpan.FromSeconds(30));
        for (int i = 0; i < 12 && !FocusLines(game)[^1].EndsWith("Focus: Press FireYard_button", StringComparison.Ordinal); i++)
        {
            game.Key("Tab");
            WaitForFocus(game, seen, out seen, TimeSpan.FromSeconds(10));
        }
        game.Key("Return");

        // The sprinkler is what the yard asks for first; lifted, its spots are shown and the focus is on the first.
        var clock = Stopwatch.StartNew();
        while (!game.Output.Contains("Scene 5: fire yard", StringComparison.Ordinal) || !FocusLines(game)[^1].EndsWith("(next step)", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the fire yard never asked for its sprinkler:\n" + game.Output);
            Thread.Sleep(50);
        }
        Assert.Contains("Focus: Lift", FocusLines(game)[^1], StringComparison.Ordinal);
        seen = FocusLines(game).Count;
        // The ring glides to its place for a moment: the picture waits for it.
        Thread.Sleep(400);
        game.Screenshot(ShotPath("fire-yard")).Dispose();
        game.Key("Return");
        WaitForFocus(game, seen, out _, TimeSpan.FromSeconds(10));
        Assert.Contains("Focus: Place", FocusLines(game)[^1], StringComparison.Ordinal);
        Thread.Sleep(400);
        game.Screenshot(ShotPath("fire-yard-lifted")).Dispose();
        Assert.DoesNotContain("[error]", game.Output, StringComparison.Ordinal);
    }

    // Presses the key each time the focus comes to what the game asks for next (never on a part moving by itself).
    // With TINYGARAGE_SHOTS set, a picture of the ring every fifth press and at the first step of each scene.
    private static int PlayToTheFinale(GameProcess game, string key)
    {
        int presses = 0, seen = 0, shots = 0;
        // A busy machine plays slower, not worse: the run ends when the focus has stood still for a minute (or, the
        // scan stepping round and round, after six).
        var sinceMoved = Stopwatch.StartNew();
        (int Scene, bool AfterAd) sceneShot = (-1, false);
        var clock = Stopwatch.StartNew();
        while (sinceMoved.Elapsed < TimeSpan.FromSeconds(60) && clock.Elapsed < TimeSpan.FromMinutes(6) && !game.HasExited)
        {
            if (game.Output.Contains("Scene 4: finale", StringComparison.Ordinal))
                break;
            var lines = FocusLines(game);
            if (lines.Count > seen)
            {
                seen = lines.Count;
                sinceMoved.Restart();
                string last = lines[^1];
                if (last.EndsWith("(next step)", StringComparison.Ordinal) && !last.Contains("Focus: Stop", StringComparison.Ordinal))
                {
                    Thread.Sleep(300);
                    if (ShotFolder is not null && !last.Contains("Focus: OverlayPoint", StringComparison.Ordinal))
                        ShootTheScene(game, key, ref sceneShot);
                    game.Key(key);
                    presses++;
                    if (ShotFolder is not null && presses % 5 == 0)
                        game.Screenshot(ShotPath($"{key}-{++shots:00}")).Dispose();
                }
            }
            Thread.Sleep(150);
        }
        if (ShotFolder is not null)
            ShootTheFinale(game, key);
        return presses;
    }

    // The scene's own first step, pictured once; again once the ad shown over the scene has been closed.
    private static void ShootTheScene(GameProcess game, string key, ref (int Scene, bool AfterAd) shot)
    {
        string log = game.Output;
        int entered = log.LastIndexOf("] Scene ", StringComparison.Ordinal);
        int scene = log.Split('\n').Count(l => l.Contains("] Scene ", StringComparison.Ordinal)) - 1;
        int ad = log.IndexOf(" ad: ", entered, StringComparison.Ordinal);
        bool adClosed = ad >= 0 && log.IndexOf("Focus: OverlayPoint", ad, StringComparison.Ordinal) >= 0;
        if (scene == shot.Scene && (shot.AfterAd || !adClosed))
            return;
        shot = (scene, adClosed);
        game.Screenshot(ShotPath($"{key}-scene-{scene}")).Dispose();
    }

    // The finale opens under an ad: its close button is pressed (not counted, the drive-off has been reached),
    // then the ring is pictured on Replay (after a while without an ad, too).
    private static void ShootTheFinale(GameProcess game, string key)
    {
        int seen = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            var lines = FocusLines(game);
            string log = game.Output;
            int ad = log.IndexOf(" ad: ", log.LastIndexOf("] Scene ", StringComparison.Ordinal), StringComparison.Ordinal);
            bool adDone = ad >= 0 ? log.IndexOf("Focus: OverlayPoint", ad, StringComparison.Ordinal) >= 0 : clock.Elapsed > TimeSpan.FromSeconds(10);
            if (lines.Count > seen || adDone)
            {
                seen = lines.Count;
                if (adDone && lines[^1].EndsWith("Focus: Press Replay_button (next step)", StringComparison.Ordinal))
                {
                    Thread.Sleep(400);
                    game.Screenshot(ShotPath($"{key}-finale")).Dispose();
                    return;
                }
                if (lines[^1].Contains("Focus: OverlayPoint", StringComparison.Ordinal) && lines[^1].EndsWith("(next step)", StringComparison.Ordinal))
                {
                    Thread.Sleep(300);
                    game.Key(key);
                }
            }
            Thread.Sleep(150);
        }
    }

    private void AssertPlayedThrough(GameProcess game, string way, int presses)
    {
        string log = game.Output;
        var entered = log.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("Scene ", StringComparison.Ordinal) && l.Contains(": ", StringComparison.Ordinal))
            .Select(l => l[l.IndexOf("Scene ", StringComparison.Ordinal)..]).ToList();
        Assert.True(entered.SequenceEqual(Scenes), $"{way}: scenes entered {string.Join(" / ", entered)}\n{log}");
        Assert.Contains("wait Call", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        output.WriteLine($"{way}: {presses} presses from the menu to the drive-off");
    }

    private static List<string> FocusLines(GameProcess game) =>
        game.Output.Split('\n').Where(l => l.Contains("Focus: ", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();

    private static void WaitForFocus(GameProcess game, int seen, out int now, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (FocusLines(game).Count <= seen && clock.Elapsed < timeout)
            Thread.Sleep(50);
        now = FocusLines(game).Count;
        Assert.True(now > seen, "the focus did not move:\n" + game.Output);
    }

    // The ring's yellow: pixels that left between the shots and pixels that came, with their middles in world units.
    private static (int Left, Vector2 LeftAt, int Came, Vector2 CameAt) RingMove(SKBitmap before, SKBitmap after)
    {
        int left = 0, came = 0;
        Vector2 leftSum = default, cameSum = default;
        for (int y = 0; y < before.Height; y += 2)
        {
            for (int x = 0; x < before.Width; x += 2)
            {
                bool was = IsRing(before.GetPixel(x, y)), now = IsRing(after.GetPixel(x, y));
                if (was && !now)
                    (left, leftSum) = (left + 1, leftSum + new Vector2(x, y));
                else if (now && !was)
                    (came, cameSum) = (came + 1, cameSum + new Vector2(x, y));
            }
        }
        var view = ScreenView.Game(before.Width, before.Height);
        return (left, view.ScreenToWorld(leftSum / Math.Max(1, left)), came, view.ScreenToWorld(cameSum / Math.Max(1, came)));
    }

    private static bool IsRing(SKColor c) => c.Red > 235 && c.Green is > 195 and < 235 && c.Blue < 60;

    private static string? ShotPath(string name) => ShotFolder is null ? null : Path.Combine(ShotFolder, $"presses-{name}.png");
}
