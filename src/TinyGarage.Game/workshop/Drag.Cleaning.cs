using System.Globalization;
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Workshop;

// Washing with the shower and drying with the towel. Both count drag frames over the dirty engine, not
// distance or time, so a finger held still cleans as fast as a moving one.
public sealed partial class Drag
{
    private const int WashingFramesNeeded = 249;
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
        showercount++;
        log.Info(ShowerCountLine(showercount));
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
        if (alpha < 1f)
        {
            // Neither alpha is clamped: the dirty engine ends slightly below 0.
            clean.Color = new Color(1, 1, 1, alpha + RubStep);
            var dirty = Find("DirtyEngine").Sprite();
            dirty.Color = new Color(1, 1, 1, dirty.Color.A - RubStep);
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
