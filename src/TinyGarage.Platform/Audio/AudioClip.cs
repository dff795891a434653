namespace TinyGarage.Platform.Audio;

/// <summary>A sound file of content/sounds; its length is read from the WAV header.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, string path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>How messages name the file (sounds/tap.wav).</summary>
    public string Display { get; internal init; } = "";

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
