using SoundSynth.Music;

namespace SoundSynth.Sounds;

/// <summary>
/// The background tune: 16 bars of a bouncy 3/4 "oom-pah-pah" in C major at 120 bpm (24 s), mallet lead,
/// soft bass on the first beat, chord plucks on the other two and light percussion.
/// </summary>
public static class MusicLoop
{
    private const double Bpm = 120.0;
    private const int BeatsPerBar = 3;
    private const int Bars = 16;

    private const string Melody = """
        C5/1 E5/1 G5/1            | A5/1 G5/0.5 F5/0.5 A5/1   | G5/1 F5/0.5 E5/0.5 D5/1   | E5/1 C5/1 r/1 |
        C5/1 E5/1 G5/1            | A5/1 C6/0.5 A5/0.5 F5/1   | G5/0.5 A5/0.5 G5/0.5 F5/0.5 D5/1 | C5/2 r/1 |
        A5/1 C6/0.5 B5/0.5 A5/1   | F5/1 A5/0.5 G5/0.5 F5/1   | E5/1 G5/0.5 F5/0.5 E5/1   | D5/1 G5/1 B5/1 |
        C6/1 G5/1 E5/1            | F5/0.5 G5/0.5 A5/1 F5/1   | G5/1 B4/0.5 C5/0.5 D5/1   | C5/1.5 r/1.5
        """;

    // One chord name per bar: the bass plays its root, the plucks its triad.
    private static readonly string[] Chords = ["C", "F", "G", "C", "C", "F", "G", "C", "Am", "F", "C", "G", "C", "F", "G", "C"];

    public static double[] Render()
    {
        var bass = new List<Note>();
        var plucks = new List<Note>();
        var drums = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            double start = bar * BeatsPerBar;
            var (root, triad) = Voicing(Chords[bar]);
            bass.Add(new Note(start, 0.9, root, 1.0));
            foreach (int pitch in triad)
            {
                plucks.Add(new Note(start + 1, 0.45, pitch, 0.9));
                plucks.Add(new Note(start + 2, 0.45, pitch, 0.75));
            }
            drums.Add(new Note(start, 0.5, DrumKit.Kick, 1.0));
            for (int eighth = 0; eighth < BeatsPerBar * 2; eighth++)
                drums.Add(new Note(start + eighth * 0.5, 0.25, DrumKit.Shaker, eighth % 2 == 0 ? 0.8 : 0.45));
            // The pickup knock into every other bar keeps the tune bouncing forward.
            if (bar % 2 == 1)
                drums.Add(new Note(start + 2.5, 0.25, DrumKit.WoodBlock, 0.8));
        }
        Track[] tracks =
        [
            new(new MalletLead(), Score.Parse(Melody, BeatsPerBar), 1.0),
            new(new SoftBass(), bass, 0.55),
            new(new ChordPluck(), plucks, 0.16),
            new(new DrumKit(), drums, 0.32),
        ];
        return Sequencer.RenderLoop(tracks, Bpm, Bars * BeatsPerBar);
    }

    private static (int Root, int[] Triad) Voicing(string chord) => chord switch
    {
        "C" => (Score.Midi("C3"), [Score.Midi("C4"), Score.Midi("E4"), Score.Midi("G4")]),
        "F" => (Score.Midi("F2"), [Score.Midi("C4"), Score.Midi("F4"), Score.Midi("A4")]),
        "G" => (Score.Midi("G2"), [Score.Midi("B3"), Score.Midi("D4"), Score.Midi("G4")]),
        "Am" => (Score.Midi("A2"), [Score.Midi("C4"), Score.Midi("E4"), Score.Midi("A4")]),
        _ => throw new ArgumentOutOfRangeException(nameof(chord), chord, "no voicing for this chord"),
    };
}
