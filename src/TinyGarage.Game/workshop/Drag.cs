using System.Numerics;
using TinyGarage.Platform.Messaging;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// The workshop's one drag tool: whatever carries it follows the finger, and what else happens while it is
/// moved depends on the carrier's name (shower, towel, pipe parts, piston pieces, screwdriver). Each branch
/// removes its own <see cref="Drag"/> when its job is done and opens the next step.
/// </summary>
public sealed partial class Drag : Component
{
    /// <summary>Grab offset: the tool's world position minus the pointer's world point, taken at the press.</summary>
    public Vector3 offset;

    /// <summary>Washing time of the shower in frames of 1/60 s (one a frame at 60 fps), plus one.</summary>
    public float showercount = 1;

    // Where the tool was when the press began, and where a part sits in its tray (local to the tray): what is let
    // go outside the view goes back there, so nothing the repair needs ends off-screen.
    private Vector3 _pressedAt;
    private Vector3 _trayPlace;

    /// <summary>Raised at the end of each press.</summary>
    public NotificationList ActionDownEvent { get; } = new();

    /// <summary>Raised at the end of each drag frame.</summary>
    public NotificationList ActionMoveEvent { get; } = new();

    /// <summary>Raised at the end of each release.</summary>
    public NotificationList ActionUpEvent { get; } = new();

    protected override void Awake() => _trayPlace = Transform.LocalPosition;

    protected override void OnPointerDown()
    {
        _pressedAt = Transform.Position;
        // Drawn above the scene while and after it is held; nothing sets it back.
        GameObject.Require<Renderer>().SortingOrder = 20;
        // Keeps the z difference too, so the tool keeps its own depth while it moves.
        offset = Transform.Position - Engine.Pointer.WorldPoint;
        switch (GameObject.Name)
        {
            case "Shower":
                Find("showersound").Sound().Play();
                Find("showerparticles").Particles().Play();
                break;
            case "Towel":
                Find("rubsound").Sound().Play();
                break;
            case "Screwdriver":
                Find("screwsound").Sound().Play();
                break;
            case "WeldingInstrument":
                Find("Flame").Show();
                break;
        }
        ActionDownEvent.Raise();
    }

    protected override void OnPointerDrag()
    {
        var position = Engine.Pointer.WorldPoint + offset;
        Transform.Position = position;
        switch (GameObject.Name)
        {
            case "Shower":
                Wash(position);
                break;
            case "Towel":
                Rub(position);
                break;
            case "Pipe_part1" or "Pipe_part2" or "Pipe_part3" or "Pipe_part4":
                FitPipe(position);
                break;
            case "6" or "1" or "3" or "4" or "5" or "7":
                FitPiston(position);
                break;
            case "Screwdriver":
                TryScrewPlaces();
                break;
        }
        ActionMoveEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        // The tool stays where it was let go, unless that is out of sight or under a button.
        if (!Engine.Sees(Transform.Position) || Engine.IsUnderAButton(GameObject))
        {
            if (IsPart)
                Transform.LocalPosition = _trayPlace;
            else
                Transform.Position = _pressedAt;
        }
        switch (GameObject.Name)
        {
            case "Shower":
                Find("showersound").Sound().Stop();
                Find("showerparticles").Particles().Stop();
                break;
            case "Towel":
                Find("rubsound").Sound().Stop();
                break;
            case "Screwdriver":
                Find("screwsound").Sound().Stop();
                break;
            case "WeldingInstrument":
                Find("Flame").Hide();
                break;
        }
        ActionUpEvent.Raise();
    }

    private bool IsPart => GameObject.Name is "Pipe_part1" or "Pipe_part2" or "Pipe_part3" or "Pipe_part4" or "6" or "1" or "3" or "4" or "5" or "7";

    /// <summary>Ends this tool's turn; the engine sends it nothing more for the press that is held.</summary>
    private void RemoveSelf() => GameObject.RemoveComponent(this);

    private static bool Inside(Vector3 p, float minX, float maxX, float minY, float maxY) =>
        minX < p.X && p.X < maxX && minY < p.Y && p.Y < maxY;
}
