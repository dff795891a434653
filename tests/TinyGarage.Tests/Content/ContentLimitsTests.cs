/*
 * Builds WAV files byte by byte and scene texts in memory, each just past one limit, and compares
 * the refusal. Wav and Chunk make the sounds, where a chunk's claimed size can differ from the
 * bytes it really has. WavInfo is tried on streams, SoundLibrary on a folder in a content copy,
 * and the particle totals by adding scene text to an empty catalog. Other tests show that real
 * sounds pass and that their samples reach the player unchanged.
 */
using System.Text;
using TinyGarage.Game;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// Limits that hold before the work: a sound is checked to its last chunk and what the sound library is given is
/// its format and samples alone; the particle systems of a scene and all the sounds together have totals, each
/// with its own message.
/// </summary>
public sealed class ContentLimitsTests
{
    /// <summary>
    /// One registry serves all the particle cases, which only hand it to AddFromText.
    /// </summary>
    private static readonly ComponentRegistry Registry = GameRegistry.Create();

    [Fact]
    public void A_chunk_after_the_samples_is_checked_like_the_ones_before()
    {
        // 1 s of sound, then a chunk that claims more than the file holds: read before as a good sound.
        var past = Wav(seconds: 1, after: Chunk("junk", 0x7fff_0000, 16));
        Assert.Equal("sounds/bad.wav: chunk \"junk\" at byte 44144 claims 2147418112 bytes, past the end of the file", Refused(past));

        var twice = Wav(seconds: 1, after: Chunk("data", 100, 100));
        Assert.Equal("sounds/bad.wav: two data chunks", Refused(twice));

        // This chunk is whole and its size is true, so only the limit on extra bytes can refuse
        // it: 100000 plus its 8-byte header is 100008, over 65536.
        var big = Wav(seconds: 1, after: Chunk("LIST", 100_000, 100_000));
        Assert.Equal("sounds/bad.wav: 100008 bytes beside the format and the samples (chunk \"LIST\" at byte 44144 and the others before it, bytes past the RIFF's end included); a sound may hold at most 65536", Refused(big));

        // Added after the file is built, so the RIFF size does not cover these bytes, unlike the
        // chunks passed to Wav.
        var trailing = Wav(seconds: 1).Concat(new byte[70_000]).ToArray();
        Assert.Equal("sounds/bad.wav: 70000 bytes past the RIFF's end; a sound may hold at most 65536 beside the format and the samples", Refused(trailing));
    }

    [Fact]
    public void A_short_sound_followed_by_a_huge_chunk_is_refused_from_the_file_s_size_before_it_is_read()
    {
        using var content = new ContentCopy();
        string path = content.PathOf("sounds/bad.wav");
        // Only the chunk's 8-byte header is made here. SetLength below supplies the body it
        // claims, so the claim is true and the size of the file is the one thing wrong.
        var head = Wav(seconds: 1, after: Chunk("junk", 1_900_000_000, 0));
        using (var file = File.Create(path))
        {
            file.Write(head);
            // The chunk's 1.9 GB take no room on the disk: the file is sparse.
            file.SetLength(head.Length + 1_900_000_000L);
        }
        // The load is called directly on this thread, because the counter does not see memory
        // taken by others.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SceneDataException>(() => SoundLibrary.Load(content.PathOf("sounds")));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal($"sounds/bad.wav: the sound file is {head.Length + 1_900_000_000L} bytes; a sound file may be at most {WavInfo.MaxFileBytes} bytes", e.Message);
        Assert.True(allocated < 4 * 1024 * 1024, $"the sounds' check allocated {allocated / 1024} KB");
    }

    [Fact]
    public void The_sound_library_is_given_the_format_and_the_samples_alone()
    {
        // Extra chunks stand on both sides of the samples, so the result is right only if both are
        // dropped and the samples are found behind the first.
        byte[] before = Chunk("LIST", 30, 30);
        byte[] after = Chunk("cue ", 1000, 1000);
        var file = Wav(seconds: 0.5f, before: before, after: after);
        byte[] playing = WavInfo.ForPlaying(new MemoryStream(file), "sounds/ok.wav");

        // Half a second at 22050 a second is 11025 samples of 2 bytes, 22050 bytes. With the RIFF
        // head of 12, the format chunk of 8 + 16 and the data header of 8, the sound to play is
        // 22094 bytes long.
        int samples = 11025 * 2;
        Assert.Equal(12 + 8 + 16 + 8 + samples, playing.Length);
        // Both forms must give the same result from Check, so leaving chunks out does not change
        // what is known of the sound.
        Assert.Equal(WavInfo.Check(new MemoryStream(file), "sounds/ok.wav"), WavInfo.Check(new MemoryStream(playing), "sounds/ok.wav"));
        var layout = WavInfo.Inspect(new MemoryStream(playing), "sounds/ok.wav");
        Assert.Equal(samples, layout.DataBytes);
        // The samples are the file's own, byte for byte.
        int dataAt = 12 + before.Length + 8 + 16 + 8;
        Assert.Equal(file.AsSpan(dataAt, samples).ToArray(), playing.AsSpan(44, samples).ToArray());
    }

    [Fact]
    public void Every_real_sound_is_given_to_the_sound_library_whole()
    {
        foreach (var clip in TestGame.Sounds.Clips)
        {
            byte[] playing = WavInfo.ReadForPlaying(clip.Path, clip.Display);
            Assert.Equal(clip.Length, WavInfo.Check(new MemoryStream(playing), clip.Display));
            // Chunks may be left out but nothing may be added, so the result can be no longer than
            // the file.
            Assert.True(playing.Length <= new FileInfo(clip.Path).Length, clip.Display);
        }
    }

    [Fact]
    public void All_the_sounds_together_are_held_to_a_total_once_decoded()
    {
        using var content = new ContentCopy();
        string sounds = Path.Combine(content.Root, "sounds");
        Directory.CreateDirectory(sounds);
        // Two 10-minute sounds, each allowed: 230 MB each once decoded for the mixer.
        foreach (string name in new[] { "long_a.wav", "long_b.wav" })
            File.WriteAllBytes(Path.Combine(sounds, name), Wav(seconds: 600, rate: 8000, bits: 8));
        // The first sound alone stays under 256 MB, so it is the second that passes the total and
        // is named.
        var e = Assert.Throws<SceneDataException>(() => SoundLibrary.Load(sounds));
        Assert.Equal("sounds/long_b.wav: the sounds so far take 439 MB once decoded; all sounds together may take at most 256 MB (about 11 minutes of sound)", e.Message);

        // The real sounds must stay within a tenth of the limit. The lower bound of 1 shows that
        // their size is counted at all.
        Assert.InRange(TestGame.Sounds.DecodedBytes, 1, SoundLibrary.MaxDecodedBytes / 10);
    }

    /// <summary>
    /// Each row goes over at its last system only. Two systems of 8000 make 16000, and the third
    /// makes 24000. With maxParticles left out each counts as 100, so 200 systems reach exactly
    /// 20000, which is allowed, and the 201st is refused. A rate left out counts as 10 in the same
    /// way, over at the 2001st.
    /// </summary>
    [Theory]
    [InlineData("maxParticles: 8000, rate: 1", 3, "object \"P3\" field \"particles\": the scene's particle systems hold 24000 particles at once so far; a scene may hold at most 20000 (maxParticles added up over its systems)")]
    [InlineData("rate: 1", 201, "object \"P201\" field \"particles\": the scene's particle systems hold 20100 particles at once so far; a scene may hold at most 20000 (maxParticles added up over its systems)")]
    [InlineData("maxParticles: 10, rate: 8000", 3, "object \"P3\" field \"particles\": the scene's particle systems emit 24000 particles a second so far; a scene may emit at most 20000 (rates added up over its systems)")]
    [InlineData("maxParticles: 5", 2001, "object \"P2001\" field \"particles\": the scene's particle systems emit 20010 particles a second so far; a scene may emit at most 20000 (rates added up over its systems)")]
    public void The_particle_systems_of_a_scene_are_held_to_totals_each_within_its_own_limits(string settings, int systems, string problem)
    {
        var text = new StringBuilder("index: 0\nname: p\nobjects:\n");
        for (int i = 1; i <= systems; i++)
        {
            // Half of them on children, which count the same.
            if (i % 2 == 0)
                text.Append($"  - name: Q{i}\n    children:\n      - name: P{i}\n        particles: {{ {settings} }}\n");
            else
                text.Append($"  - name: P{i}\n    particles: {{ {settings} }}\n");
        }
        // The start and the end of the message are compared apart, because the line number between
        // them differs with the number of systems.
        var e = Assert.Throws<SceneDataException>(() => SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(text.ToString(), "scenes/0_p.yaml", Registry));
        Assert.EndsWith(problem, e.Message);
        Assert.StartsWith("scenes/0_p.yaml:", e.Message);
    }

    private static string Refused(byte[] wav) =>
        Assert.Throws<SceneDataException>(() => WavInfo.Check(new MemoryStream(wav), "sounds/bad.wav")).Message;

    /// <summary>
    /// The size written in the header and the bytes that follow are given separately, so a chunk
    /// can claim more than it has. The body is zeros, padded to an even length as RIFF asks: 15
    /// bytes would take 8 + 15 + 1 = 24. An id is four characters, hence the space in "cue ".
    /// </summary>
    private static byte[] Chunk(string id, int size, int bodyBytes)
    {
        var bytes = new byte[8 + bodyBytes + (bodyBytes & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BitConverter.GetBytes(size).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>A mono PCM sound with chunks before and after its samples; the RIFF size covers them all.</summary>
    private static byte[] Wav(float seconds, int rate = 22050, int bits = 16, byte[]? before = null, byte[]? after = null)
    {
        int block = bits / 8;
        // The cast comes before the multiplication, so the length is always a whole number of
        // samples.
        int dataBytes = (int)(seconds * rate) * block;
        using var body = new MemoryStream();
        using var w = new BinaryWriter(body);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (before is not null)
            w.Write(before);
        w.Write("data"u8);
        w.Write(dataBytes);
        // A running pattern and not zeros, so samples copied from the wrong place would differ
        // from the file's own.
        for (int i = 0; i < dataBytes; i++)
            w.Write((byte)(i * 7));
        if (after is not null)
            w.Write(after);
        w.Flush();
        using var file = new MemoryStream();
        using var f = new BinaryWriter(file);
        f.Write("RIFF"u8);
        // A RIFF size leaves out its own 8-byte header but counts the 4 bytes of "WAVE". One
        // second without extra chunks gives 4 + 44132 = 44136 in a file of 44144.
        f.Write((int)(4 + body.Length));
        f.Write("WAVE"u8);
        f.Write(body.ToArray());
        f.Flush();
        return file.ToArray();
    }
}
