using System.Globalization;
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Workshop;

// Washing with the shower and drying with the towel. Both count the time a drag spends over the dirty engine,
// in frames of 1/60 s, not distance, so a finger held still cleans as fast as a moving one, and a slow computer
// drawing fewer frames cleans in the same time.
public sealed partial class Drag
{
    // Washing ends once the shower has been over the engine for more than this many 1/60 s.
    private const int WashingFramesNeeded = 249;
    // Alpha the towel moves per 1/60 s over the engine.
    private const float RubStep = 0.005f;

    private static readonly string[] DropNames = ["Drops", "Drops1", "Drops2", "Drops3"];

    // The washing logs its count every frame: each line is made once and kept, so washing does not allocate.
    private static readonly string?[] ShowerCountLines = new string?[WashingFramesNeeded + 2];

    private static string ShowerCountLine(int count)
    {
        if ((uint)count >= (uint)ShowerCountLines.Length)
            return "shower Count " + count.ToString(CultureInfo.InvariantCulture);
        return ShowerCountLines[count] ??= "shower Count " + count.ToString(CultureInfo.InvariantCulture);
    }

    private void Wash(Vector3 position)
    {
        var log = Scene.Log;
        log.Info("inside shower");
        if (!OverDirtyEngine(position))
            return;
        log.Info("shower");
        showercount += ReferenceFrames.In(Scene.Clock.DeltaTime);
        log.Info(ShowerCountLine((int)showercount));
        if (showercount > WashingFramesNeeded)
        {
            log.Info("wait Call");
            var towelButton = Find("Towel_button");
            towelButton.SwitchButton(true);
            Find("showersound").Sound().Stop();
            RemoveSelf();
            GameObject.SlideTo(6.536215f, -1.638004f);
            Find("showerparticles").Particles().Stop();
            towelButton.AddComponent<ScaleBtnEffect>();
            return;
        }
        foreach (var name in DropNames)
            Find(name).Show();
    }

    private void Rub(Vector3 position)
    {
        if (!OverDirtyEngine(position))
            return;
        var clean = Find("CleanEngine").Sprite();
        float alpha = clean.Color.A;
        float frames = ReferenceFrames.In(Scene.Clock.DeltaTime);
        // Tested before the step, so drying ends 1/60 s after the clean engine is opaque, whatever the frame rate.
        if (alpha + ReferenceFrames.Ahead(RubStep, frames) < 1f)
        {
            // Neither alpha is clamped: the dirty engine ends slightly below 0.
            float step = RubStep * frames;
            clean.Color = new Color(1, 1, 1, alpha + step);
            var dirty = Find("DirtyEngine").Sprite();
            dirty.Color = new Color(1, 1, 1, dirty.Color.A - step);
            foreach (var name in DropNames)
                Find(name).Hide();
            clean.SetSprite("engine-1");
            return;
        }
        Find("rubsound").Sound().Stop();
        RemoveSelf();
        GameObject.SlideTo(6.312092f, 1.162897f);
        Find("SatrParticles").Particles().Play();
        Find("particlesound").Sound().Play();
        Find("Tray").SlideTo(-3.449532f, 0.2250469f);
        var firstPipe = Find("Pipe_part1");
        firstPipe.AddComponent<Drag>();
        // The arrow is shown where the scene placed it, above the first pipe's place.
        Find("arrow").Show();
        firstPipe.AddComponent<ButtonEffect>();
    }

    /// <summary>Strictly inside the world bounds of the dirty engine's renderer; the edge does not count.</summary>
    private bool OverDirtyEngine(Vector3 position) =>
        Find("DirtyEngine").Require<Renderer>().Bounds.StrictlyContains2D(position);
}
