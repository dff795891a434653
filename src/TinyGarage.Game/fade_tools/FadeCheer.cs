using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// Receives a fade tool's completion messages (name the tool's actionName "Cheer") so the player notices a job
/// done: every finished piece twinkles, and pops when it can still be seen; the piece that makes
/// <see cref="Needed"/> brings a sparkle burst, a cheer and a pop of the finished things. The tools send one
/// message per finished sprite, so the pieces are counted here.
/// </summary>
public sealed class FadeCheer : Component
{
    /// <summary>How many finished pieces make the whole job.</summary>
    public int Needed = 1;

    /// <summary>Played at every piece.</summary>
    public AudioClip? PieceSound;

    /// <summary>Played once, when the whole job is done.</summary>
    public AudioClip? CheerSound;

    /// <summary>Burst played once, when the whole job is done.</summary>
    public ParticleSystem? Burst;

    /// <summary>
    /// What pops when the whole job is done. Hidden ones (local scale 0) are left alone, so a scene may list all
    /// of the cars of which only the chosen one is shown.
    /// </summary>
    public List<GameObject> PopTargets = new();

    /// <summary>How far a pop swells the scale.</summary>
    public float PopAmount = 0.15f;

    /// <summary>Seconds a pop lasts.</summary>
    public float PopTime = 0.6f;

    /// <summary>Finished pieces so far.</summary>
    public int Count { get; private set; }

    public bool JobDone => Count >= Needed;

    /// <summary>One piece is done (the message without an argument).</summary>
    public void Cheer() => Piece(null);

    /// <summary>One piece is done, and the tool sent the finished sprite along.</summary>
    public void Cheer(SpriteRenderer? piece) => Piece(piece);

    private void Piece(SpriteRenderer? piece)
    {
        bool wasDone = JobDone;
        Count++;
        if (PieceSound is not null)
            Engine.Audio.PlayOneShot(PieceSound, 1f, PositionOf(piece));
        // A piece that was faded away has nothing left to pop.
        if (piece.Exists() && piece.Color.A > 0f)
            Pop(piece.GameObject);
        if (wasDone || !JobDone)
            return;
        if (Burst.Exists())
            Burst.Play();
        if (CheerSound is not null)
            Engine.Audio.PlayOneShot(CheerSound, 1f, Transform.Position);
        foreach (var target in PopTargets)
            Pop(target);
    }

    private Vector3 PositionOf(SpriteRenderer? piece) => piece.Exists() ? piece.Transform.Position : Transform.Position;

    private void Pop(GameObject? target)
    {
        if (!target.Exists())
            return;
        var scale = target.Transform.LocalScale;
        if (scale.X == 0f || scale.Y == 0f)
            return;
        target.PunchScale(new Vector3(PopAmount, PopAmount, 0f), PopTime);
    }
}
