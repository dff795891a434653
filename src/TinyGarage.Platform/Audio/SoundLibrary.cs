using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Audio;

/// <summary>Every WAV file under content/sounds, by file name without extension, each checked whole (see <see cref="WavInfo"/>).</summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// Most bytes all the sounds together may take once decoded for the mixer (<see cref="WavLayout.DecodedBytes"/>):
    /// about 11 minutes of sound in all. The real sounds take 20 MB (53 s).
    /// </summary>
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _warnings = new();

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    /// <summary>What the loader passed over in the sounds folder, one line each for the log (see <see cref="ContentLayout"/>).</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The bytes all the sounds take once decoded for the mixer.</summary>
    public long DecodedBytes { get; private set; }

    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);

    public static SoundLibrary Load(string soundRoot)
    {
        var library = new SoundLibrary();
        if (!ContentFiles.FolderExists(soundRoot, "sounds"))
            return library;
        foreach (var entry in ContentFiles.List(soundRoot, "sounds"))
        {
            if (entry.Hidden || ContentLayout.IsNote(entry))
                continue;
            if (!entry.Name.EndsWith(".wav", StringComparison.Ordinal))
            {
                library._warnings.Add(ContentLayout.NotRead(entry, "the sounds are the folder's .wav files"));
                continue;
            }
            string name = Path.GetFileNameWithoutExtension(entry.Name);
            var layout = WavInfo.ReadLayout(entry.Path, entry.Display);
            library.DecodedBytes += layout.DecodedBytes;
            if (library.DecodedBytes > MaxDecodedBytes)
                throw new SceneDataException(entry.Display, 0, null, null,
                    $"the sounds so far take {library.DecodedBytes / (1024 * 1024)} MB once decoded; all sounds together may take at most {MaxDecodedBytes / (1024 * 1024)} MB (about {MaxDecodedBytes / WavLayout.DecodedBytesPerSecond / 60} minutes of sound)");
            library._clips.Add(name, new AudioClip(name, entry.Path, layout.Seconds) { Display = entry.Display });
        }
        return library;
    }
}
