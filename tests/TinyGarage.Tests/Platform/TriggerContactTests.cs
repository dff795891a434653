using System.Numerics;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Platform;

/// <summary>Trigger contacts among many colliders: each new overlap reported once to both sides, in list order.</summary>
public class TriggerContactTests
{
    private sealed class Recorder : Component
    {
        public List<string>? Log { get; set; }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Log!.Add($"{GameObject.Name}<{other.GameObject.Name}");
    }

    [Fact]
    public void MovingTriggersMeetEveryColliderInTheirPathOnceEachTimeTheyStartToOverlap()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        var log = new List<string>();
        var colliders = new List<(GameObject Obj, Collider2D Col)>();
        GameObject Add(string name, Vector2 at, Vector2 size, bool trigger)
        {
            var obj = engine.CreateObject(name);
            obj.Transform.Position = new Vector3(at, 0);
            var col = obj.AddComponent<Collider2D>();
            col.Size = size;
            col.IsTrigger = trigger;
            obj.AddComponent<Recorder>().Log = log;
            colliders.Add((obj, col));
            return obj;
        }
        // A row of walls, a second row far above, a trigger that stands still among the walls, and two that move.
        for (int k = 0; k < 12; k++)
            Add("wall" + k, new Vector2(2 * k, 0), Vector2.One, trigger: false);
        for (int k = 0; k < 12; k++)
            Add("high" + k, new Vector2(2 * k, 50), Vector2.One, trigger: false);
        Add("post", new Vector2(9, 0), new Vector2(0.5f, 3), trigger: true);
        var runner = Add("runner", new Vector2(-3, 0), Vector2.One, trigger: true);
        var back = Add("back", new Vector2(26, 0.2f), new Vector2(1.5f, 1), trigger: true);
        game.Frame();
        log.Clear();

        var touching = new HashSet<(int, int)>();
        var expected = new List<string>();
        for (int frame = 0; frame < 70; frame++)
        {
            runner.Transform.Position += new Vector3(0.45f, 0, 0);
            back.Transform.Position -= new Vector3(0.4f, 0, 0);
            // A wall goes away for a moment while the one running back is over it, and comes back.
            colliders[10].Obj.SetActive(frame is < 14 or > 16);
            var now = new HashSet<(int, int)>();
            for (int i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].Col.IsTrigger || !colliders[i].Obj.ActiveInHierarchy)
                    continue;
                for (int j = 0; j < colliders.Count; j++)
                {
                    if (i == j || !colliders[j].Obj.ActiveInHierarchy || (colliders[j].Col.IsTrigger && j < i))
                        continue;
                    var a = colliders[i].Col.WorldBounds;
                    var b = colliders[j].Col.WorldBounds;
                    if (!(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y))
                        continue;
                    now.Add((i, j));
                    if (!touching.Contains((i, j)))
                    {
                        expected.Add($"{colliders[i].Obj.Name}<{colliders[j].Obj.Name}");
                        expected.Add($"{colliders[j].Obj.Name}<{colliders[i].Obj.Name}");
                    }
                }
            }
            touching = now;
            game.Frame();
        }
        Assert.Equal(expected, log);
        // The run meets every wall in its path, the post, the other runner, and the wall that came back.
        Assert.Contains("runner<post", log);
        Assert.Contains("runner<back", log);
        Assert.Equal(2, log.Count(e => e == "back<wall10"));
        Assert.DoesNotContain(log, e => e.Contains("high", StringComparison.Ordinal));
    }
}
