/*
 * Has each track's instrument play its notes, mixes them at the track's gain into one long buffer,
 * then folds that down to the loop length.
 */
using SoundSynth.Dsp;

namespace SoundSynth.Music;

/// <summary>Renders tracks at a tempo into a loop of exactly <c>totalBeats</c>; notes ringing past the end wrap to the start.</summary>
public static class Sequencer
{
    public static double[] RenderLoop(IEnumerable<Track> tracks, double bpm, double totalBeats)
    {
        double secondsPerBeat = 60.0 / bpm;
        int loopLength = Audio.Samples(totalBeats * secondsPerBeat);
        // Twice the loop is enough room: a note must start inside the loop and may ring for at
        // most one loop length, and both are checked below.
        var rendered = new double[loopLength * 2];
        foreach (var track in tracks)
        {
            foreach (var note in track.Notes)
            {
                if (note.Beat < 0.0 || note.Beat >= totalBeats)
                    throw new ArgumentException($"note at beat {note.Beat} is outside the loop");
                double[] sound = track.Instrument.Play(note.Midi, note.Beats * secondsPerBeat, note.Velocity);
                if (sound.Length > loopLength)
                    throw new ArgumentException("a note rings longer than the whole loop");
                Signal.Add(rendered, Audio.Samples(note.Beat * secondsPerBeat), sound, track.Gain);
            }
        }
        return LoopMaker.Fold(rendered, loopLength);
    }
}
