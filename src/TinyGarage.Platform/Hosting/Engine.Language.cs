using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Hosting;

// The language of the words a grown-up reads: the grown-up check, the ad labels.
public sealed partial class Engine
{
    private Language _language = Languages.English;

    /// <summary>The language the grown-up texts are shown in; a change shows from the next frame drawn and the next sum asked.</summary>
    public Language Language
    {
        get => _language;
        set => _language = value ?? throw new ArgumentNullException(nameof(value));
    }
}
