using TinyGarage.Platform.Hosting;

namespace TinyGarage.Game.Shell;

/// <summary>
/// Puts in what lets the game be played without a mouse: taps instead of drags for every pointer, and the focus
/// that the keyboard, switches and gamepads move and press through the engine's input layer of actions.
/// </summary>
public static class PlayWithoutMouse
{
    /// <summary>
    /// Puts the settings to work and adds the grown-ups' settings page, then the carry and the focus; with no file
    /// the page's changes last for the run.
    /// </summary>
    public static FocusRing Install(Engine engine, GameSettings settings, SettingsFile? file)
    {
        settings.ApplyTo(engine);
        var page = new SettingsPage(engine, settings, file);
        engine.AddOverlay(page);
        var carry = new TapCarry(engine);
        var ring = new FocusRing(engine, carry);
        engine.Pointer.Guide = carry;
        engine.Actions.Handler = ring.Handle;
        engine.AddOverlay(ring);
        return ring;
    }

    /// <summary>The settings page installed on an engine made by the game's setup.</summary>
    public static SettingsPage Page(Engine engine)
    {
        foreach (var overlay in engine.Overlays)
        {
            if (overlay is SettingsPage page)
                return page;
        }
        throw new InvalidOperationException("this engine was made without the settings page");
    }

    /// <summary>The focus installed on an engine made by the game's setup.</summary>
    public static FocusRing Ring(Engine engine)
    {
        foreach (var overlay in engine.Overlays)
        {
            if (overlay is FocusRing ring)
                return ring;
        }
        throw new InvalidOperationException("this engine was made without the focus");
    }
}
