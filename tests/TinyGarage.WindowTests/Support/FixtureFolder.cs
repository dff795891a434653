/*
 * Builds a content tree under the system's temp folder for the real art and sound libraries to
 * load. Picture and Sound write files and return the folder, so calls chain; load once the files
 * are written.
 */
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;

namespace TinyGarage.WindowTests.Support;

/// <summary>A throw-away content folder (art/&lt;collection&gt;/*.svg, sounds/*.wav), deleted when disposed.</summary>
internal sealed class FixtureFolder : IDisposable
{
    public FixtureFolder()
    {
        // The fresh GUID keeps fixtures alive at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "tinygarage-window-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ArtRoot);
        Directory.CreateDirectory(SoundRoot);
    }

    public string Root { get; }

    public string ArtRoot => Path.Combine(Root, "art");

    public string SoundRoot => Path.Combine(Root, "sounds");

    public FixtureFolder Picture(string collection, string name, string svg)
    {
        string dir = Path.Combine(ArtRoot, collection);
        // Does nothing when the collection's folder exists, so several pictures can share one.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".svg"), svg);
        return this;
    }

    public FixtureFolder Sound(string name, float seconds, float frequency = 440f)
    {
        FixtureWav.WriteSine(Path.Combine(SoundRoot, name + ".wav"), seconds, frequency);
        return this;
    }

    public ArtLibrary LoadArt() => ArtLibrary.Load(ArtRoot);

    public SoundLibrary LoadSounds() => SoundLibrary.Load(SoundRoot);

    public void Dispose()
    {
        try
        {
            // Disposing twice is quiet too: a missing folder raises DirectoryNotFoundException,
            // which is an IOException.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
