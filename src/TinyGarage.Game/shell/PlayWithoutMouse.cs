using TinyGarage.Platform.Hosting;

namespace TinyGarage.Game.Shell;

/// <summary>
/// Puts in what lets the game be played without a mouse: taps instead of drags for every pointer, and the focus
/// that the keyboard, switches and gamepads move and press through the engine's input layer of actions.
/// </summary>
public static class PlayWithoutMouse
{
    public static FocusRing Install(Engine engine)
    {
        var carry = new TapCarry(engine);
        var ring = new FocusRing(engine, carry);
        engine.Pointer.Guide = carry;
        engine.Actions.Handler = ring.Handle;
        engine.AddOverlay(ring);
        return ring;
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
