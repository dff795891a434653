namespace TinyGarage.Platform.Hosting;

/// <summary>Operations only the host can carry out.</summary>
public interface IHostServices
{
    void SetCursorVisible(bool visible);

    /// <summary>
    /// Opens an http or https address in the system browser. The engine has already checked the
    /// address and passed the grown-up gate; the host must pass it as a single argument, never through a shell.
    /// </summary>
    void LaunchBrowser(Uri address);

    /// <summary>The gamepads the host reads; none by default.</summary>
    Input.IGamepads Gamepads => Input.NoGamepads.Instance;
}

/// <summary>A host with no window: cursor requests and addresses are only remembered.</summary>
public sealed class HeadlessHostServices : IHostServices
{
    public bool CursorVisible { get; private set; } = true;

    public List<Uri> Launched { get; } = new();

    public void SetCursorVisible(bool visible) => CursorVisible = visible;

    public void LaunchBrowser(Uri address) => Launched.Add(address);
}
