/*
 * Turns the text notation into a list of notes with absolute beat positions. Parse walks the
 * tokens with a running beat, hands each pitch to Midi and lets CheckBar compare every bar with
 * the expected length. Malformed lengths, names and bars raise exceptions, so a bad tune yields no
 * partial result.
 */
using System.Globalization;

namespace SoundSynth.Music;

/// <summary>
/// Reads a tune written as text: <c>C5/1 E5/0.5 r/0.5 | C4+E4+G4/1</c>, a pitch (or <c>+</c>-joined chord,
/// or <c>r</c> for a rest) and its length in beats; <c>|</c> marks bar lines, and each bar must be full.
/// </summary>
public static class Score
{
    private static readonly string[] Letters = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public static IReadOnlyList<Note> Parse(string text, double beatsPerBar, double velocity = 1.0)
    {
        var notes = new List<Note>();
        double beat = 0.0;
        double barStart = 0.0;
        int bar = 1;
        foreach (string token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                // Only the beats since the last bar line count, so an error names the bar it
                // occurred in.
                CheckBar(beat - barStart, beatsPerBar, bar);
                barStart = beat;
                bar++;
                continue;
            }
            int slash = token.IndexOf('/');
            // Catches both a missing slash (-1) and one with no pitch before it (0).
            if (slash <= 0)
                throw new FormatException($"bar {bar}: '{token}' needs a length, as in C5/1");
            double length = double.Parse(token[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
            string pitches = token[..slash];
            if (pitches != "r")
            {
                // Chord notes share one start and length; the beat moves on once per token, and a
                // rest does only that.
                foreach (string pitch in pitches.Split('+'))
                    notes.Add(new Note(beat, length, Midi(pitch), velocity));
            }
            beat += length;
        }
        // The last bar has no closing line, so it is checked here; a trailing | would open an
        // empty bar and fail.
        CheckBar(beat - barStart, beatsPerBar, bar);
        return notes;
    }

    /// <summary>MIDI number of a name such as C4 (60), F#5 or Bb3.</summary>
    public static int Midi(string name)
    {
        int octaveAt = name.Length - 1;
        // Walks left over digits and minus signs, so C-1 splits into C and -1, giving note 0.
        while (octaveAt > 0 && (char.IsDigit(name[octaveAt - 1]) || name[octaveAt - 1] == '-'))
            octaveAt--;
        string letter = name[..octaveAt];
        int flat = 0;
        if (letter.Length == 2 && letter[1] == 'b')
        {
            letter = letter[..1];
            flat = -1;
        }
        int index = Array.IndexOf(Letters, letter);
        if (index < 0 || !int.TryParse(name[octaveAt..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' is not a note name");
        // Bb3 becomes B with flat -1: (3 + 1) * 12 + 11 - 1 = 58.
        return (octave + 1) * 12 + index + flat;
    }

    private static void CheckBar(double beats, double beatsPerBar, int bar)
    {
        // The tolerance absorbs rounding when decimal lengths are summed.
        if (Math.Abs(beats - beatsPerBar) > 1e-9)
            throw new FormatException($"bar {bar} has {beats.ToString(CultureInfo.InvariantCulture)} beats, not {beatsPerBar.ToString(CultureInfo.InvariantCulture)}");
    }
}
