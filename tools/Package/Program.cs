/*
 * Checks the working folder and the arguments, then has one Packager build the chosen platforms in
 * turn. Bad usage returns 2 before anything is built; an exception from a build ends the run,
 * leaving later platforms unbuilt.
 */
using TinyGarage.Package;

// Builds the player packages; run through tools/Package/package from the repository's root.
// Usage: Package [--out DIR] [--rid RID]...   (default: out/packages, every platform)
string root = Directory.GetCurrentDirectory();
if (!File.Exists(Path.Combine(root, "TinyGarage.slnx")))
{
    Console.Error.WriteLine("Package: run it from the repository's root (bash tools/Package/package).");
    return 2;
}
string output = Path.Combine(root, "out", "packages");
var rids = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last, without its value, fails the guard and falls through to the usage
        // message.
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        case "--rid" when i + 1 < args.Length:
            rids.Add(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"usage: package [--out DIR] [--rid {string.Join("|", Platforms.All.Select(p => p.Rid))}]...");
            return 2;
    }
}
// Checking every name up front keeps a typo from surfacing after a long publish, and guarantees
// that Find below returns no null.
string? unknown = rids.FirstOrDefault(r => Platforms.Find(r) is null);
if (unknown is not null)
{
    Console.Error.WriteLine($"Package: unknown platform {unknown}; known: {string.Join(", ", Platforms.All.Select(p => p.Rid))}");
    return 2;
}
var platforms = rids.Count == 0 ? Platforms.All : rids.Select(r => Platforms.Find(r)!).ToList();

var packager = new Packager(root, output);
foreach (var platform in platforms)
{
    var zip = packager.Build(platform);
    Console.WriteLine($"{Path.GetFileName(zip)}: {new FileInfo(zip).Length / (1024.0 * 1024.0):0.0} MB");
}
return 0;
