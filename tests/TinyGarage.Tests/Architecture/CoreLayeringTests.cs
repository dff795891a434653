using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnitV3;
using TinyGarage.Platform.Hosting;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace TinyGarage.Tests.Architecture;

/// <summary>
/// The engine core's folders in layers, read from the compiled code: a folder uses only folders of the layers
/// below its own, and the two back-references named here are the only exceptions (README's layout says the same).
/// </summary>
public class CoreLayeringTests
{
    private const string Core = "TinyGarage.Platform";

    /// <summary>The core's folders from the bottom up; "." is the core's root folder.</summary>
    public static readonly string[][] Layers =
    [
        [".", "Collections", "Logging", "Content", "Timing"],
        ["Texts"],
        ["Scenes"],
        ["Rendering", "Messaging"],
        ["Physics", "Audio", "Tweens"],
        ["Input", "Particles"],
        ["Sprites"],
        ["Ads", "SceneFiles"],
        ["Hosting"],
    ];

    /// <summary>The only uses of a folder from below it, each with the reason it stays.</summary>
    public static readonly (string From, string To, string Why)[] BackReferences =
    [
        ("Scenes", "Hosting", "a component and its object hand the game's code its engine (Component.Engine, GameObject.Engine); the core below Hosting sees it only as IScene"),
        ("Scenes", "Physics", "a component's trigger call names the 2D collider that touched it (OnTriggerEnter2D(Collider2D)), as the game's components override it"),
    ];

    private static readonly ArchUnitNET.Domain.Architecture Compiled =
        new ArchLoader().LoadAssemblies(typeof(Engine).Assembly).Build();

    private static string Namespace(string folder) => folder == "." ? Core : $"{Core}.{folder}";

    private static int LayerOf(string folder) => Array.FindIndex(Layers, layer => layer.Contains(folder));

    private static IEnumerable<string> Folders => Layers.SelectMany(layer => layer);

    public static TheoryData<string> EveryFolder => new(Folders);

    [Theory]
    [MemberData(nameof(EveryFolder))]
    public void AFolderUsesOnlyTheLayersBelowItAndItsNamedBackReferences(string folder)
    {
        var forbidden = Folders
            .Where(other => other != folder && LayerOf(other) >= LayerOf(folder) && !BackReferences.Any(b => b.From == folder && b.To == other))
            .ToList();
        if (forbidden.Count == 0)
            return;
        var others = Types().That().ResideInNamespace(Namespace(forbidden[0]));
        foreach (var other in forbidden.Skip(1))
            others = others.Or().ResideInNamespace(Namespace(other));
        IArchRule rule = Types().That().ResideInNamespace(Namespace(folder)).Should().NotDependOnAny(others);
        rule.Check(Compiled);
    }

    [Fact]
    public void TheOnlyFoldersThatUseEachOtherAreTheNamedPairs()
    {
        var uses = FolderUses();
        var twoWay = uses.Where(u => string.CompareOrdinal(u.From, u.To) < 0 && uses.Contains((u.To, u.From))).Select(u => $"{u.From} <-> {u.To}").Order();
        var named = BackReferences.Select(b => string.CompareOrdinal(b.From, b.To) < 0 ? $"{b.From} <-> {b.To}" : $"{b.To} <-> {b.From}").Order();
        Assert.Equal(named, twoWay);
    }

    [Fact]
    public void EveryFolderOfTheCoreHasItsPlaceInALayer()
    {
        var folders = Compiled.Types.Select(t => t.Namespace.FullName).Where(n => n == Core || n.StartsWith(Core + ".", StringComparison.Ordinal))
            .Select(n => n == Core ? "." : n[(Core.Length + 1)..]).Distinct().Order();
        Assert.Equal(Folders.Order(), folders);
    }

    [Fact]
    public void TheCoreNeverUsesRaylib()
    {
        IArchRule rule = Types().That().ResideInAssembly(typeof(Engine).Assembly).Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Raylib_cs(\..*)?$"));
        rule.Check(Compiled);
    }

    // Which folder uses which, from every dependency of every type of the core on another type of the core.
    private static HashSet<(string From, string To)> FolderUses()
    {
        var uses = new HashSet<(string, string)>();
        foreach (var type in Compiled.Types)
        {
            if (FolderOf(type.Namespace.FullName) is not { } from)
                continue;
            foreach (var dependency in type.Dependencies)
            {
                if (dependency.Target?.Namespace?.FullName is { } target && FolderOf(target) is { } to && to != from)
                    uses.Add((from, to));
            }
        }
        return uses;
    }

    private static string? FolderOf(string ns) =>
        ns == Core ? "." : ns.StartsWith(Core + ".", StringComparison.Ordinal) ? ns[(Core.Length + 1)..].Split('.')[0] : null;
}
