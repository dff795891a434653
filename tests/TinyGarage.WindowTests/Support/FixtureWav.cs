/*
 * Writes a 44-byte WAV header followed by the samples, with sizes computed beforehand so nothing
 * is patched afterwards.
 */
namespace TinyGarage.WindowTests.Support;

/// <summary>Writes 16-bit mono PCM WAV files of a sine tone.</summary>
internal static class FixtureWav
{
    public const int SampleRate = 22050;

    public static void WriteSine(string path, float seconds, float frequency)
    {
        int samples = (int)(seconds * SampleRate);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: half a second gives 11025 samples, 22050
        // data bytes and 22086 here.
        writer.Write(36 + samples * 2);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            writer.Write((short)(MathF.Sin(MathF.Tau * frequency * i / SampleRate) * 8000));
    }
}
