using System.Globalization;
using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The ring round a hold-to-confirm control: hidden while empty, else the picture "hold_ring_N" of the
/// sprite's collection, N of <see cref="Steps"/> segments filled, at the ring's own size from its scene.
/// </summary>
public static class HoldRing
{
    public const int Steps = 16;

    private static readonly string[] Pictures = Enumerable.Range(0, Steps + 1)
        .Select(i => "hold_ring_" + i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The picture that shows a fill of 0 to 1 (rounded up, so the first moment of a hold shows).</summary>
    public static string PictureFor(float fill) => Pictures[Math.Clamp((int)MathF.Ceiling(fill * Steps - 1e-3f), 0, Steps)];

    public static void Show(GameObject? ring, float fill, Vector3 shownScale)
    {
        if (ring is null || ring.IsDestroyed)
            return;
        if (fill <= 0f)
        {
            ring.Transform.LocalScale = Vector3.Zero;
            return;
        }
        ring.Transform.LocalScale = shownScale;
        var sprite = ring.GetComponent<SpriteRenderer>();
        string picture = PictureFor(fill);
        if (sprite is not null && sprite.SpriteName != picture)
            sprite.SetSprite(picture);
    }
}
