using System.Buffers.Binary;
using System.Text;
using TinyGarage.Desktop;

namespace TinyGarage.Package;

/// <summary>The macOS app bundle's own files: Info.plist and the icon in Apple's icns format.</summary>
public static class MacFiles
{
    public const string IconFile = "TinyGarage.icns";
    public const string BundleIdentifier = "org.tinygarage.TinyGarage";

    /// <summary>The bundle's Info.plist; <paramref name="minimumSystem"/> is the lowest macOS it starts on (e.g. 15.0).</summary>
    public static string InfoPlist(string version, string minimumSystem) =>
        $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key>
          <string>en</string>
          <key>CFBundleDisplayName</key>
          <string>TinyGarage</string>
          <key>CFBundleExecutable</key>
          <string>TinyGarage</string>
          <key>CFBundleIconFile</key>
          <string>{IconFile}</string>
          <key>CFBundleIdentifier</key>
          <string>{BundleIdentifier}</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>CFBundleName</key>
          <string>TinyGarage</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleShortVersionString</key>
          <string>{version}</string>
          <key>CFBundleVersion</key>
          <string>{version}</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.kids-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>{minimumSystem}</string>
          <key>NSHighResolutionCapable</key>
          <true/>
        </dict>
        </plist>

        """;

    // icns entries that hold PNG data: type code and edge in pixels (the @2x ones are twice their nominal size).
    private static readonly (string Type, int Size)[] IconEntries =
    [
        ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>
    /// The icon as an icns file: the 'icns' magic and total length, then one entry per size, each a four-letter
    /// type, its length with the 8-byte header, and a PNG (all lengths big-endian).
    /// </summary>
    public static byte[] Icns(string svgPath)
    {
        var pngs = new Dictionary<int, byte[]>();
        var entries = IconEntries.Select(e => (e.Type, Png: pngs.TryGetValue(e.Size, out var png) ? png : pngs[e.Size] = GameIcon.Png(svgPath, e.Size))).ToList();
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns", bytes.AsSpan(0, 4));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type, bytes.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
