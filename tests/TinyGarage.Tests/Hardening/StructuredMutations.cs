using System.Buffers.Binary;
using System.Text;
using YamlDotNet.RepresentationModel;

namespace TinyGarage.Tests.Hardening;

/// <summary>
/// Mutations that know the structure of what they change, beside <see cref="ContentFuzz"/>'s byte edits: scene
/// files get objects duplicated, nested into each other, wrapped deep in new parents and their keys moved about;
/// sounds get chunks added, resized, duplicated, moved and dropped. Each case is made from its key alone.
/// </summary>
internal static class StructuredMutations
{
    private static readonly string[] ParticleKeys = ["maxParticles", "rate"];
    private static readonly string[] Numbers = ["0", "1", "100", "5000", "10000", "10001", "-1", "1e9", ".nan", "99999999999"];

    /// <summary>One to four structural edits of a scene file, chosen from the key alone; the text is written back as YAML.</summary>
    public static (string Name, byte[] Bytes) Scene(int key, IReadOnlyList<(string Name, byte[] Bytes)> originals)
    {
        var random = new Random(key);
        var (name, original) = originals[random.Next(originals.Count)];
        var stream = new YamlStream();
        stream.Load(new StringReader(Encoding.UTF8.GetString(original)));
        var root = (YamlMappingNode)stream.Documents[0].RootNode;
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            var objects = new List<(YamlSequenceNode List, YamlMappingNode Object)>();
            Collect((YamlSequenceNode)root.Children[new YamlScalarNode("objects")], objects);
            if (objects.Count == 0)
                break;
            var (list, picked) = objects[random.Next(objects.Count)];
            var (_, other) = objects[random.Next(objects.Count)];
            switch (random.Next(8))
            {
                case 0:
                    // The same object twice, renamed or not (two of a name are refused).
                    list.Add(Renamed(Clone(picked), random.Next(2) == 0 ? "" : "_copy" + key));
                    break;
                case 1:
                    // An object nested into another (its own copy, so into itself too).
                    ChildrenOf(other).Add(Renamed(Clone(picked), "_in" + key));
                    break;
                case 2:
                    // An object wrapped in a chain of new parents, around the nesting limit.
                    int depth = random.Next(2) == 0 ? 1 + random.Next(8) : 60 + random.Next(10);
                    YamlMappingNode wrapped = picked;
                    list.Children.Remove(picked);
                    for (int d = 0; d < depth; d++)
                        wrapped = new YamlMappingNode(new YamlScalarNode("name"), new YamlScalarNode($"W{key}_{e}_{d}"), new YamlScalarNode("children"), new YamlSequenceNode(wrapped));
                    list.Add(wrapped);
                    break;
                case 3:
                    // A key of one object copied onto another (a sprite, particles, components...).
                    if (picked.Children.Count > 0)
                    {
                        var (k, v) = picked.Children.ElementAt(random.Next(picked.Children.Count));
                        other.Children[Clone(k)] = Clone(v);
                    }
                    break;
                case 4:
                    // A component listed twice.
                    if (picked.Children.TryGetValue(new YamlScalarNode("components"), out var components) && components is YamlSequenceNode { Children.Count: > 0 } c)
                        c.Add(Clone(c.Children[random.Next(c.Children.Count)]));
                    break;
                case 5:
                    // A key taken away.
                    if (picked.Children.Count > 0)
                        picked.Children.Remove(picked.Children.ElementAt(random.Next(picked.Children.Count)).Key);
                    break;
                case 6:
                    // Particles, many of them or at odd rates, on a few objects that may have none.
                    string setting = ParticleKeys[random.Next(ParticleKeys.Length)], number = Numbers[random.Next(Numbers.Length)];
                    for (int n = 1 + random.Next(6); n > 0; n--)
                    {
                        var (_, target) = objects[random.Next(objects.Count)];
                        var particles = target.Children.TryGetValue(new YamlScalarNode("particles"), out var p) && p is YamlMappingNode pm ? pm : new YamlMappingNode();
                        particles.Children[new YamlScalarNode(setting)] = new YamlScalarNode(number);
                        target.Children[new YamlScalarNode("particles")] = particles;
                    }
                    break;
                default:
                    // The whole list of objects duplicated under one parent: every name twice, unless renamed.
                    var all = new YamlSequenceNode(list.Children.Select(Clone));
                    foreach (var o in all.OfType<YamlMappingNode>())
                        Renamed(o, "_all" + key);
                    list.Add(new YamlMappingNode(new YamlScalarNode("name"), new YamlScalarNode($"All{key}_{e}"), new YamlScalarNode("children"), all));
                    break;
            }
        }
        var text = new StringWriter();
        stream.Save(text, assignAnchors: false);
        return (name, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>What all the particle systems of a scene's text hold at once, as the game counts them (100 when not given).</summary>
    public static long ParticlesHeld(string text)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        long total = 0;
        foreach (var node in stream.Documents[0].AllNodes.OfType<YamlMappingNode>())
        {
            if (node.Children.TryGetValue(new YamlScalarNode("particles"), out var p) && p is YamlMappingNode particles)
                total += particles.Children.TryGetValue(new YamlScalarNode("maxParticles"), out var m) && m is YamlScalarNode { Value: { } v } && int.TryParse(v, out int n) ? Math.Max(1, n) : 100;
        }
        return total;
    }

    private static void Collect(YamlSequenceNode list, List<(YamlSequenceNode, YamlMappingNode)> into)
    {
        foreach (var node in list.OfType<YamlMappingNode>())
        {
            into.Add((list, node));
            if (node.Children.TryGetValue(new YamlScalarNode("children"), out var children) && children is YamlSequenceNode seq)
                Collect(seq, into);
        }
    }

    private static YamlSequenceNode ChildrenOf(YamlMappingNode node)
    {
        if (node.Children.TryGetValue(new YamlScalarNode("children"), out var children) && children is YamlSequenceNode seq)
            return seq;
        var made = new YamlSequenceNode();
        node.Children[new YamlScalarNode("children")] = made;
        return made;
    }

    /// <summary>Appends the suffix to the names of the object and all its children (none: left as they are).</summary>
    private static YamlNode Renamed(YamlNode node, string suffix)
    {
        if (suffix.Length == 0 || node is not YamlMappingNode map)
            return node;
        if (map.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode { Value: { } name })
            map.Children[new YamlScalarNode("name")] = new YamlScalarNode(name + suffix);
        if (map.Children.TryGetValue(new YamlScalarNode("children"), out var children) && children is YamlSequenceNode seq)
        {
            foreach (var child in seq)
                Renamed(child, suffix);
        }
        return node;
    }

    private static YamlNode Clone(YamlNode node) => node switch
    {
        YamlScalarNode s => new YamlScalarNode(s.Value) { Style = s.Style, Tag = s.Tag },
        YamlSequenceNode q => new YamlSequenceNode(q.Children.Select(Clone)) { Style = q.Style },
        YamlMappingNode m => new YamlMappingNode(m.Children.Select(kv => new KeyValuePair<YamlNode, YamlNode>(Clone(kv.Key), Clone(kv.Value)))) { Style = m.Style },
        _ => node,
    };

    private static readonly string[] ChunkIds = ["LIST", "junk", "fact", "cue ", "smpl", "data", "fmt ", "id3 ", "\0\0\0\0"];

    /// <summary>A chunk of a RIFF file: its name, the size its header claims, and the bytes that follow it.</summary>
    private sealed record Chunk(string Id, long Claimed, byte[] Body);

    /// <summary>One to four edits of a sound's chunks, chosen from the key alone.</summary>
    public static (string Name, byte[] Bytes) Sound(int key, IReadOnlyList<(string Name, byte[] Bytes)> originals)
    {
        var random = new Random(key);
        var (name, original) = originals[random.Next(originals.Count)];
        var chunks = Chunks(original);
        int edits = 1 + random.Next(4);
        long riffAdjust = 0;
        byte[] trailing = [];
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(chunks.Count + 1);
            int pick = random.Next(Math.Max(1, chunks.Count));
            switch (random.Next(7))
            {
                case 0:
                    // A new chunk, small or claiming far more than it holds.
                    var body = new byte[random.Next(4) == 0 ? random.Next(2) * 70_000 : random.Next(300)];
                    random.NextBytes(body);
                    long claimed = random.Next(3) == 0 ? new long[] { 0x7fff_ffff, 0xffff_fff8, 1_900_000_000, body.Length + 1 }[random.Next(4)] : body.Length;
                    chunks.Insert(at, new Chunk(ChunkIds[random.Next(ChunkIds.Length)], claimed, body));
                    break;
                case 1:
                    // A chunk resized: its claim changed alone, or its body grown or cut with the claim following.
                    if (chunks.Count == 0)
                        break;
                    var c = chunks[pick];
                    chunks[pick] = random.Next(3) switch
                    {
                        0 => c with { Claimed = Math.Max(0, c.Claimed + new[] { -2, -1, 1, 2, 1000, -1000 }[random.Next(6)]) },
                        1 => c with { Body = c.Body[..random.Next(c.Body.Length + 1)], Claimed = -1 },
                        _ => c with { Body = [.. c.Body, .. new byte[1 + random.Next(2000)]], Claimed = -1 },
                    };
                    if (chunks[pick].Claimed == -1)
                        chunks[pick] = chunks[pick] with { Claimed = chunks[pick].Body.Length };
                    break;
                case 2:
                    if (chunks.Count > 0)
                        chunks.Insert(at, chunks[pick]);
                    break;
                case 3:
                    if (chunks.Count > 0)
                        chunks.RemoveAt(pick);
                    break;
                case 4:
                    if (chunks.Count > 1)
                    {
                        var moved = chunks[pick];
                        chunks.RemoveAt(pick);
                        chunks.Insert(random.Next(chunks.Count + 1), moved);
                    }
                    break;
                case 5:
                    trailing = new byte[random.Next(2) == 0 ? random.Next(100) : 70_000];
                    break;
                default:
                    riffAdjust = new long[] { -8, -1, 1, 8, 100_000 }[random.Next(5)];
                    break;
            }
        }
        return (name, Riff(chunks, riffAdjust, trailing));
    }

    private static List<Chunk> Chunks(byte[] file)
    {
        var chunks = new List<Chunk>();
        long end = Math.Min(file.Length, 8L + BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
        long at = 12;
        while (at + 8 <= end)
        {
            string id = Encoding.ASCII.GetString(file, (int)at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at + 4));
            long bodyEnd = Math.Min(end, at + 8 + size);
            chunks.Add(new Chunk(id, size, file[(int)(at + 8)..(int)bodyEnd]));
            at = at + 8 + size + (size & 1);
        }
        return chunks;
    }

    private static byte[] Riff(List<Chunk> chunks, long riffAdjust, byte[] trailing)
    {
        using var body = new MemoryStream();
        Span<byte> size = stackalloc byte[4];
        foreach (var chunk in chunks)
        {
            body.Write(Encoding.ASCII.GetBytes(chunk.Id.PadRight(4)[..4]));
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)chunk.Claimed);
            body.Write(size);
            body.Write(chunk.Body);
            if ((chunk.Body.Length & 1) == 1)
                body.WriteByte(0);
        }
        using var file = new MemoryStream();
        file.Write("RIFF"u8);
        Span<byte> riff = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(riff, (uint)Math.Max(0, 4 + body.Length + riffAdjust));
        file.Write(riff);
        file.Write("WAVE"u8);
        body.Position = 0;
        body.CopyTo(file);
        file.Write(trailing);
        return file.ToArray();
    }
}
