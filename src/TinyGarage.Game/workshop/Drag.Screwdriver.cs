using System.Numerics;
using TinyGarage.Game.Shell;

namespace TinyGarage.Game.Workshop;

// The screw step: the screwdriver snaps into the first screw place, and 4 s later into the second. The order
// is kept in the game state's two flags, which every entry to the workshop resets.
public sealed partial class Drag
{
    private void TryScrewPlaces()
    {
        var game = GameManager.Instance(this);
        if (Inside(Transform.Position, 1.62f, 2.33f, -1.51f, -1.03f) && !game.check1)
        {
            Transform.LocalPosition = new Vector3(2.172558f, -1.485412f, 0);
            RemoveSelf();
            Transform.Position = new Vector3(2.205022f, -1.430985f, 0);
            var controller = Engine.Controller();
            var arrowObject = Find("arrow");
            arrowObject.Transform.Position = new Vector3(0.5801517f, -0.7272353f, 0);
            controller.arrow();
            GameObject.Animator().Play();
            Find("Pistonmake").Animator().Play();
            game.check1 = true;
            game.check2 = false;
            // Hidden from here on: the second place is reached without it.
            arrowObject.Hide();
            controller.StartSequence(controller.showm(), nameof(repairScene.showm));
        }
        // Reads the position again: after the first place it is outside the second, so one frame never takes both.
        if (Inside(Transform.Position, 0.099f, 0.937f, -1.53f, -0.927f) && !game.check2)
        {
            Transform.LocalPosition = new Vector3(0.7647929f, -1.365885f, 0);
            RemoveSelf();
            Find("pistonscrew").Show();
            Find("Pistonmake").Hide();
            GameObject.Animator().Play();
            Find("pistonscrew").Animator().Play();
            game.check2 = true;
            Engine.Controller().wait();
        }
    }
}
