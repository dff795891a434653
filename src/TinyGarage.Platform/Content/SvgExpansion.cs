namespace TinyGarage.Platform.Content;

/// <summary>
/// The elements of a picture and what they refer to (a use of a part, a clip path, a gradient), to tell what the
/// picture comes to once the drawing library has followed every reference: how many elements it draws, how deep
/// it nests and how long its chains of references are. A few hundred bytes of uses of uses stand for billions of
/// copies, and a long chain of them for a recursion deeper than any stack, so this is worked out (without
/// recursion) before anything draws it.
/// </summary>
internal sealed class SvgExpansion
{
    private readonly List<Node> _nodes = [];
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    private sealed record Node(int Parent, string Element, int Line)
    {
        public List<int> Children { get; } = [];

        /// <summary>Characters of outline (path data, points) the element itself draws.</summary>
        public long Outline { get; set; }

        public List<(string Attribute, string Target)> References { get; } = [];
    }

    /// <summary>Adds an element under the one given (-1 for the document's); returns its number.</summary>
    public int Add(int parent, string element, int line)
    {
        int index = _nodes.Count;
        _nodes.Add(new Node(parent, element, line));
        if (parent >= 0)
            _nodes[parent].Children.Add(index);
        return index;
    }

    /// <summary>Names an element; a name used twice is refused (which of the two a reference means is anyone's guess).</summary>
    public void Name(int node, string id, string display)
    {
        if (!_ids.TryAdd(id, node))
            throw new SceneDataException(display, _nodes[node].Line, null, null, $"element \"{_nodes[node].Element}\": the id \"{id}\" is used twice");
    }

    public void Refer(int node, string attribute, string target) => _nodes[node].References.Add((attribute, target));

    /// <summary>Counts outline data (a path's d, a polygon's points) the element draws each time it is drawn.</summary>
    public void AddOutline(int node, int characters) => _nodes[node].Outline += characters;

    /// <summary>
    /// Follows every reference from the document element and refuses what comes to more than the limits: elements
    /// drawn, characters of outline data drawn (a long path used many times), nesting and chains of references.
    /// </summary>
    public (double Drawn, double Outline, int Depth, int Hops) Measure(string display, long maxDrawn, long maxOutline, int maxDepth, int maxHops)
    {
        int count = _nodes.Count;
        if (count == 0)
            return (0, 0, 0, 0);
        var edges = new List<int>[count];
        for (int n = 0; n < count; n++)
        {
            var node = _nodes[n];
            var list = new List<int>(node.Children);
            foreach (var (attribute, target) in node.References)
            {
                if (!_ids.TryGetValue(target, out int to))
                    throw new SceneDataException(display, node.Line, null, null, $"element \"{node.Element}\" attribute \"{attribute}\" refers to \"#{target}\", which is not in the picture");
                list.Add(to);
            }
            edges[n] = list;
        }

        var state = new byte[count];
        var drawn = new double[count];
        var outline = new double[count];
        var depth = new int[count];
        var hops = new int[count];
        var stack = new Stack<(int Node, int Edge)>();
        stack.Push((0, 0));
        state[0] = 1;
        while (stack.Count > 0)
        {
            var (n, e) = stack.Pop();
            if (e < edges[n].Count)
            {
                stack.Push((n, e + 1));
                int to = edges[n][e];
                if (state[to] == 1)
                {
                    var node = _nodes[n];
                    throw new SceneDataException(display, node.Line, null, null,
                        $"element \"{node.Element}\" refers back to itself (through \"#{IdOf(to)}\"): a picture's references may not loop");
                }
                if (state[to] == 0)
                {
                    state[to] = 1;
                    stack.Push((to, 0));
                }
                continue;
            }
            // All it refers to is measured: so is this element.
            double total = 1, lines = _nodes[n].Outline;
            int deepest = 0, longest = 0;
            int children = _nodes[n].Children.Count;
            for (int i = 0; i < edges[n].Count; i++)
            {
                int to = edges[n][i];
                total += drawn[to];
                lines += outline[to];
                deepest = Math.Max(deepest, depth[to]);
                longest = Math.Max(longest, hops[to] + (i < children ? 0 : 1));
            }
            drawn[n] = total;
            outline[n] = lines;
            depth[n] = deepest + 1;
            hops[n] = longest;
            state[n] = 2;
            var at = _nodes[n];
            if (longest > maxHops)
                throw new SceneDataException(display, at.Line, null, null,
                    $"element \"{at.Element}\" starts a chain of references more than {maxHops} long (a <use> of a <use> …); a picture's references may be followed at most {maxHops} deep");
            if (depth[n] > maxDepth)
                throw new SceneDataException(display, at.Line, null, null,
                    $"element \"{at.Element}\" is nested more than {maxDepth} deep once its references are followed");
        }
        if (drawn[0] > maxDrawn)
            throw new SceneDataException(display, 0, null, null,
                $"the picture comes to {drawn[0]:0} elements once its references are followed; a picture may draw at most {maxDrawn}");
        if (outline[0] > maxOutline)
            throw new SceneDataException(display, 0, null, null,
                $"the picture's outlines come to {outline[0]:0} characters of path data once its references are followed; a picture may draw at most {maxOutline}");
        return (drawn[0], outline[0], depth[0], hops[0]);
    }

    private string IdOf(int node)
    {
        foreach (var (id, n) in _ids)
        {
            if (n == node)
                return id;
        }
        return "?";
    }
}
