namespace TinyGarage.Game;

/// <summary>
/// The game's rubbing, washing and spinning rules were tuned as amounts per frame at 60 frames a second. They are
/// applied in time: a frame counts for as many 60 fps frames as its length holds, so a computer that draws 30
/// frames a second rubs twice as much in each and finishes in the same time. At 1/60 s a frame a frame counts
/// exactly once, so every amount stays what it was.
/// </summary>
public static class ReferenceFrames
{
    /// <summary>The frame length the per-frame amounts were made for, in seconds.</summary>
    public const float Length = 1f / 60f;

    /// <summary>How many 60 fps frames a frame of <paramref name="deltaSeconds"/> stands for (exactly 1 at 1/60 s).</summary>
    public static float In(float deltaSeconds) => deltaSeconds / Length;

    /// <summary>
    /// How much further than one 60 fps frame a frame of <paramref name="frames"/> reaches with a per-frame amount of
    /// <paramref name="step"/>: 0 at 60 fps, one step at 30, less than 0 above 60. A rule that tests before it
    /// steps adds it to its test, so it comes due in the frame that holds the moment it comes due at 60 fps.
    /// </summary>
    public static float Ahead(float step, float frames) => step * frames - step;
}
