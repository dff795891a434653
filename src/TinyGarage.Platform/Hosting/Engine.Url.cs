namespace TinyGarage.Platform.Hosting;

// Links that leave the game: checked here, then held behind the grown-up gate until a grown-up lets them through.
public sealed partial class Engine
{
    private ParentalGate? _gate;

    /// <summary>The grown-up gate, once a link has asked for it (tests and the back key look at it).</summary>
    public ParentalGate? Gate => _gate;

    /// <summary>
    /// Asks to open an address in the system browser or store app. Only absolute http and https addresses
    /// are taken (anything else is logged as a warning and refused); a taken one shows the grown-up gate and
    /// leaves the game only after the right answer. Returns at once; the game under the gate goes on.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning($"Refused to open the address \"{address}\": only absolute http and https addresses may leave the game");
            return false;
        }
        TheGate().Open(uri);
        return true;
    }

    /// <summary>
    /// Shows the grown-up gate before something a child must not do alone (an ad's click): <paramref name="passed"/>
    /// runs only after the right answer; closed, nothing happens.
    /// </summary>
    public void AskGrownUp(Action passed) => TheGate().Open(passed);

    private ParentalGate TheGate()
    {
        if (_gate is null)
        {
            // Above every other overlay (a full-screen ad whose click it guards included).
            EnsureScreenLayers();
            // Drawn from the game's random sequence, so a run's sums follow from its key like everything else.
            _gate = new ParentalGate(Log, this, Host.LaunchBrowser, new Random(Random.Range(0, int.MaxValue)), () => Language);
            AddOverlay(_gate);
        }
        return _gate;
    }

    private static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed) || parsed is null)
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
