/*
 * Builds WAV files in memory, each with silent samples, and passes them to WavInfo.Check, which
 * returns a length in seconds or throws a SceneDataException. Wav() writes the header fields from
 * its arguments without judging them, so the same builder makes the good files and the refused
 * ones. The accepted cases also carry an extra chunk in front of the format, to show that chunks
 * are found by walking the file.
 */
using System.Text;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;

namespace TinyGarage.Tests.Content;

/// <summary>The WAV check lets every ordinary kind of WAV file through with its length, and names what it refuses.</summary>
public class WavCheckTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point. The true rows put the same number in an
    /// extensible header instead.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 22050, 8, false, 1.0f)]
    [InlineData(1, 2, 44100, 16, false, 0.5f)]
    [InlineData(1, 1, 48000, 24, false, 0.25f)]
    [InlineData(1, 2, 96000, 32, false, 0.1f)]
    [InlineData(3, 1, 22050, 32, false, 0.75f)]
    [InlineData(1, 1, 8000, 16, true, 2.0f)]
    [InlineData(3, 2, 44100, 32, true, 0.2f)]
    public void An_ordinary_wav_is_accepted_with_its_length(int format, int channels, int rate, int bits, bool extensible, float seconds)
    {
        // The length is turned into whole frames, 0.5 s at 44100 giving 22050, and the check has
        // to come back to the same seconds within three decimals.
        var bytes = Wav(format, channels, rate, bits, extensible, (int)(seconds * rate), oddChunkFirst: true);
        Assert.Equal(seconds, WavInfo.Check(new MemoryStream(bytes), "sounds/ok.wav"), 3);
    }

    /// <summary>
    /// Each row has one thing wrong. Format 3 appears here with 16 bits and above with 32, so
    /// format and bits are judged together.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 22050, 16, "unknown sample format 2")]
    [InlineData(3, 1, 22050, 16, "unknown sample format 3 with 16 bits")]
    [InlineData(1, 3, 22050, 16, "3 channels")]
    [InlineData(1, 1, 4000, 16, "sample rate 4000")]
    [InlineData(1, 1, 192000, 16, "sample rate 192000")]
    public void A_format_the_game_does_not_play_is_refused_by_name(int format, int channels, int rate, int bits, string problem)
    {
        var bytes = Wav(format, channels, rate, bits, extensible: false, frames: 100, oddChunkFirst: false);
        var e = Assert.Throws<SceneDataException>(() => WavInfo.Check(new MemoryStream(bytes), "sounds/bad.wav"));
        Assert.StartsWith("sounds/bad.wav: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    private static byte[] Wav(int format, int channels, int rate, int bits, bool extensible, int frames, bool oddChunkFirst)
    {
        // Bytes in one frame, that is one sample for every channel: 2 channels of 16 bits take 4.
        int block = channels * bits / 8;
        using var body = new MemoryStream();
        using var w = new BinaryWriter(body);
        if (oddChunkFirst)
        {
            // A chunk of odd length is padded to an even one.
            w.Write("LIST"u8);
            // The size says 3 although 4 bytes follow. A reader that ignored the padding would
            // look for "fmt " one byte too early.
            w.Write(3);
            w.Write(Encoding.ASCII.GetBytes("abc\0"));
        }
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the plain 16: a 2-byte size and the 22 bytes it
        // announces.
        w.Write(extensible ? 40 : 16);
        // 0xFFFE says that the real format stands further on, in the first two bytes of the
        // 16-byte subformat.
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(frames * block);
        w.Write(new byte[frames * block]);
        w.Flush();
        using var file = new MemoryStream();
        using var f = new BinaryWriter(file);
        f.Write("RIFF"u8);
        // The RIFF size leaves out its own field and the tag before it, so it is the 4 bytes of
        // "WAVE" plus the chunks.
        f.Write((int)(4 + body.Length));
        f.Write("WAVE"u8);
        f.Write(body.ToArray());
        f.Flush();
        return file.ToArray();
    }
}
