/*
 * Pairs each sound's file name with the method that renders it, its peak level and whether it
 * loops. The entries hold method references, so building the table synthesises nothing; samples
 * are computed when a recipe's Render is called.
 */
namespace SoundSynth.Sounds;

/// <summary>Every sound of the game, by the file name the game loads it under.</summary>
public static class SoundCatalog
{
    /// <summary>
    /// Decibels, passed as PeakDb: -3 is an amplitude ratio of 10^(-3/20), about 0.71.
    /// </summary>
    private const double Peak = -3.0;
    /// <summary>
    /// About 0.5 as a ratio, 3 dB under the other sounds' peak.
    /// </summary>
    private const double MusicPeak = -6.0;

    /// <summary>
    /// IsLoop has to agree with the renderer: FireCrackle folds its tail back so the end meets the
    /// start, while SprinklerStart returns a plain one-shot buffer that would jump if repeated.
    /// Entries that omit AlignLoopStart get true.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        new("music_loop", IsLoop: true, MusicPeak, MusicLoop.Render, AlignLoopStart: false),
        new("tap", IsLoop: false, Peak, InterfaceSounds.Tap),
        new("engine_noise", IsLoop: false, Peak, CarSounds.EngineNoise),
        new("star_sparkle", IsLoop: false, Peak, InterfaceSounds.StarSparkle),
        new("shower", IsLoop: true, Peak, WorkshopSounds.Shower),
        new("rub", IsLoop: true, Peak, WorkshopSounds.Rub),
        new("screw", IsLoop: true, Peak, WorkshopSounds.Screw),
        new("oil_pour", IsLoop: true, Peak, WorkshopSounds.OilPour),
        new("click", IsLoop: false, Peak, InterfaceSounds.Click),
        new("welding", IsLoop: true, Peak, WorkshopSounds.Welding),
        new("sponge", IsLoop: true, Peak, WorkshopSounds.Sponge),
        new("brush", IsLoop: true, Peak, WorkshopSounds.Brush),
        new("cheer", IsLoop: false, Peak, InterfaceSounds.Cheer),
        new("sparkle", IsLoop: false, Peak, InterfaceSounds.Sparkle),
        new("fire_crackle", IsLoop: true, Peak, NightSounds.FireCrackle),
        new("sprinkler_start", IsLoop: false, Peak, NightSounds.SprinklerStart),
        new("sprinkler_loop", IsLoop: true, Peak, NightSounds.SprinklerLoop),
        new("water_hit_1", IsLoop: false, Peak, NightSounds.WaterHit1),
        new("water_hit_2", IsLoop: false, Peak, NightSounds.WaterHit2),
        new("water_hit_3", IsLoop: false, Peak, NightSounds.WaterHit3),
        new("horn", IsLoop: false, Peak, CarSounds.Horn),
        new("drive_off", IsLoop: false, Peak, CarSounds.DriveOff),
        new("ad_jingle", IsLoop: false, Peak, InterfaceSounds.AdJingle),
        new("glug", IsLoop: false, Peak, WorkshopSounds.Glug),
        new("not_yet", IsLoop: false, Peak, InterfaceSounds.NotYet),
    ];
}
