using TinyGarage.Benchmarks;
using TinyGarage.Monkey;
using TinyGarage.Tests.Support;

namespace TinyGarage.WindowBench;

/// <summary>
/// What the game allocates while it is played: whole rounds of the scripted player (the fire yard with its
/// sprinkler swept, a car, its story, the repair, the finale, and back to the menu) stepped and drawn headless,
/// every thread's allocations counted around each frame from each scene's first frame on (the frame that loads
/// a scene is the load's, not the scene's). The first rounds only warm the JIT and the game's lazily made
/// lists; the ones after them are counted.
/// </summary>
internal static class PlayedAllocations
{
    private const int WarmRounds = 2;
    private const int CountedRounds = 2;

    /// <summary>Frames that allocated most, named in the record with the scene and the frame since its load.</summary>
    private const int Named = 12;

    public static void Measure(Report report)
    {
        var renderer = new WalkingRenderer();
        bool counting = false;
        var bytes = new Dictionary<int, long>();
        var frames = new Dictionary<int, long>();
        var allocating = new Dictionary<int, long>();
        var biggest = new List<(long Bytes, int Scene, long FrameInScene, string What)>();
        long frameInScene = 0;
        bool wasHeld = false;
        var log = new ErrorCollector();
        var session = new HeadlessSession(0, log: log);
        var engine = session.Engine;
        var counted = new HeadlessSession(engine, log, () =>
        {
            int scene = engine.SceneIndex;
            // What the player did just before the frame: a press or a release is handled in it.
            bool held = engine.Pointer.IsHeld;
            string what = held == wasHeld ? "" : held ? ", a press" : ", a release";
            wasHeld = held;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            engine.Step(HeadlessSession.Dt);
            engine.Render(renderer);
            long used = GC.GetTotalAllocatedBytes(precise: true) - before;
            if (engine.SceneIndex != scene)
            {
                frameInScene = 0;
                return;
            }
            frameInScene++;
            if (!counting)
                return;
            bytes[scene] = bytes.GetValueOrDefault(scene) + used;
            frames[scene] = frames.GetValueOrDefault(scene) + 1;
            if (used > 0)
            {
                allocating[scene] = allocating.GetValueOrDefault(scene) + 1;
                biggest.Add((used, scene, frameInScene, frameInScene == 1 ? ", the scene's first frame" + what : what));
            }
        });
        var player = new ScriptedPlayer(counted);
        int round = 0;
        for (; round < WarmRounds; round++)
            player.PlayRound(round);
        counting = true;
        for (; round < WarmRounds + CountedRounds; round++)
            player.PlayRound(round);
        counting = false;

        report.Line("## Allocations while playing");
        report.Line();
        report.Line($"The scripted player's whole rounds stepped and drawn headless ({WarmRounds} rounds to warm up, then {CountedRounds} counted: the fire yard with");
        report.Line("its sprinkler swept about, two cars, their stories, repairs and finales). Every thread's allocations");
        report.Line("(`GC.GetTotalAllocatedBytes(true)`) around each frame, from each scene's first frame on; the frame that loads a scene is");
        report.Line("the load's. Budget: nothing.");
        report.Line();
        report.TableHeader();
        foreach (var scene in frames.Keys.Order())
            report.Check($"scene {engine.SceneName(scene)}: bytes allocated in {frames[scene]:N0} played frames, {allocating.GetValueOrDefault(scene)} of them allocating", bytes.GetValueOrDefault(scene), "B", 0);
        report.Line();
        if (biggest.Count > 0)
        {
            report.Line("The frames that allocated most (scene, frame since its load, what the player did just before it, bytes):");
            report.Line();
            report.Line("```");
            foreach (var (b, scene, frame, what) in biggest.OrderByDescending(x => x.Bytes).Take(Named))
                report.Line($"scene {engine.SceneName(scene)}, frame {frame}{what}: {b} B");
            report.Line("```");
            report.Line();
        }
    }
}
