using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// Never shown: it is registered first among the ad overlays, so at the very start of every frame, before any
/// game code runs, it steps the networks and hands their events to the game's handlers.
/// </summary>
internal sealed class AdPump(AdNetworks networks) : IOverlay
{
    public bool IsShown => false;

    public bool BlocksInput => false;

    public bool PausesGame => false;

    public bool PointerDown(Vector2 world) => false;

    public void PointerUp(Vector2 world)
    {
    }

    public void Update(float realDeltaSeconds) => networks.Tick(realDeltaSeconds);

    public void Draw(IRenderer renderer, in ScreenView view)
    {
    }
}
