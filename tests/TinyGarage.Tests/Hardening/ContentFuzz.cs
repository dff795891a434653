using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using TinyGarage.Platform.Content;

namespace TinyGarage.Tests.Hardening;

/// <summary>
/// Keyed mutations of real content files, fed to one of the game's readers. Every case is made from its key
/// alone, so a fault is replayed with <c>TINYGARAGE_FUZZ_KEY=&lt;key&gt;</c> (<c>TINYGARAGE_FUZZ_DUMP=&lt;folder&gt;</c>
/// writes the cases there; <c>TINYGARAGE_FUZZ_CASES</c> sets how many cases a pass runs). The readers may accept a case or refuse it with a
/// <see cref="SceneDataException"/>; anything else, a case running over 2 s (both beside the others and again on its
/// own) or one allocating over 1 GB fails.
/// </summary>
internal static class ContentFuzz
{
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(2);
    public const long MemoryLimit = 1024L * 1024 * 1024;

    public static int Cases(int standard) =>
        int.TryParse(Environment.GetEnvironmentVariable("TINYGARAGE_FUZZ_CASES"), out int n) && n > 0 ? n : standard;

    public static int? OnlyKey =>
        int.TryParse(Environment.GetEnvironmentVariable("TINYGARAGE_FUZZ_KEY"), out int s) ? s : null;

    /// <summary>What a pass found: how many cases were accepted and refused, and the faults by key.</summary>
    public sealed record Outcome(int Accepted, int Refused, IReadOnlyList<string> Faults)
    {
        public string Describe(string reader) =>
            $"{reader}: {Faults.Count} faults in {Accepted + Refused + Faults.Count} cases (replay one with TINYGARAGE_FUZZ_KEY):\n" + string.Join("\n", Faults.Take(20));
    }

    /// <summary>Runs <paramref name="count"/> cases (keys firstKey, firstKey + 1, …) in parallel, watching each one's time.</summary>
    /// <param name="firstKey">The first case's key.</param>
    /// <param name="count">How many cases.</param>
    /// <param name="originals">The files the cases are made from.</param>
    /// <param name="tokens">Words a case may put in.</param>
    /// <param name="read">The reader under test, given a file's name and bytes.</param>
    /// <param name="oneAtATime">For a reader in native code that is not known to be safe on several threads at once.</param>
    /// <param name="mutate">Makes a case from its key in place of the byte mutations (a reader's own structure-aware ones).</param>
    public static Outcome Run(int firstKey, int count, IReadOnlyList<(string Name, byte[] Bytes)> originals, string[] tokens, Action<string, byte[]> read, bool oneAtATime = false,
        Func<int, IReadOnlyList<(string Name, byte[] Bytes)>, (string Name, byte[] Bytes)>? mutate = null)
    {
        mutate ??= (key, files) => Mutate(key, files, tokens);
        var keys = OnlyKey is { } only ? [only] : Enumerable.Range(firstKey, count).ToArray();
        var faults = new ConcurrentBag<string>();
        var running = new ConcurrentDictionary<int, long>();
        var slow = new ConcurrentBag<int>();
        int accepted = 0, refused = 0;
        // One untimed read first: the reader's one-off start-up (loading and preparing its libraries) belongs to
        // no case, and cases that start together would all wait for it and count it against their limit.
        try
        {
            read(originals[0].Name, originals[0].Bytes);
        }
        catch (SceneDataException)
        {
        }
        var work = Task.Run(() => Parallel.ForEach(keys, new ParallelOptions { MaxDegreeOfParallelism = oneAtATime ? 1 : Math.Max(2, Environment.ProcessorCount / 2) }, key =>
        {
            var (name, bytes) = mutate(key, originals);
            if (Environment.GetEnvironmentVariable("TINYGARAGE_FUZZ_DUMP") is { Length: > 0 } dump)
                File.WriteAllBytes(Path.Combine(dump, $"{key}_{Path.GetFileName(name)}"), bytes);
            running[key] = Environment.TickCount64;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.StartNew();
            try
            {
                read(name, bytes);
                Interlocked.Increment(ref accepted);
            }
            catch (SceneDataException)
            {
                Interlocked.Increment(ref refused);
            }
            catch (Exception e)
            {
                faults.Add($"key {key} ({name}): {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
            }
            running.TryRemove(key, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (allocated > MemoryLimit)
                faults.Add($"key {key} ({name}): allocated {allocated / (1024 * 1024)} MB");
            if (started.Elapsed > CaseLimit)
                slow.Add(key);
        }));

        // A case that hangs is reported by its key instead of holding the test for ever.
        while (!work.Wait(100))
        {
            foreach (var (key, since) in running)
            {
                if (Environment.TickCount64 - since > (long)(CaseLimit * 5).TotalMilliseconds)
                    return new Outcome(accepted, refused, [.. faults, $"key {key}: still running after {(CaseLimit * 5).TotalSeconds} s"]);
            }
        }
        // A case over its limit while the others ran beside it is timed again on its own: a machine busy with other
        // work can hold any case up for a moment, but a case that is slow in itself is slow every time.
        foreach (int key in slow.Order())
        {
            var (name, bytes) = mutate(key, originals);
            var again = Stopwatch.StartNew();
            try
            {
                read(name, bytes);
            }
            catch (SceneDataException)
            {
            }
            catch (Exception)
            {
                // Reported above already.
            }
            if (again.Elapsed > CaseLimit)
                faults.Add($"key {key} ({name}): took {again.Elapsed.TotalSeconds:0.0} s, and again on its own");
        }
        return new Outcome(accepted, refused, faults.OrderBy(f => f, StringComparer.Ordinal).ToArray());
    }

    private static readonly int[] Interesting = [0, -1, -8, 1, 0x7fffffff, unchecked((int)0x80000000), 0xffff, 16, 44, 100];

    /// <summary>One to four random edits of one of the originals, chosen from the key alone.</summary>
    public static (string Name, byte[] Bytes) Mutate(int key, IReadOnlyList<(string Name, byte[] Bytes)> originals, string[] tokens)
    {
        var random = new Random(key);
        var (name, original) = originals[random.Next(originals.Count)];
        var bytes = new List<byte>(original);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            if (bytes.Count == 0)
                bytes.Add((byte)random.Next(256));
            int at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    var value = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = value[i];
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(64)));
                    break;
                case 4:
                    int from = random.Next(bytes.Count);
                    var piece = bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + random.Next(256)));
                    bytes.InsertRange(random.Next(bytes.Count), piece);
                    break;
                case 5:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
                    break;
            }
        }
        return (name, bytes.ToArray());
    }
}
