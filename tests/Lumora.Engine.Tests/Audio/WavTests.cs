/*
 * Writes clips as WAV data in memory and reads them back, then alters the written bytes to see
 * what the reader skips and what it refuses. The edits go by fixed offsets into the 44-byte header
 * that the writer produces, so a change to that layout breaks them.
 */
using System.Text;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Audio;

public class WavTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_clip_survives_a_round_trip(int channels, int rate)
    {
        var samples = Enumerable.Range(0, 1000 * channels).Select(i => MathF.Sin(i * 0.37f) * 0.9f).ToArray();
        samples[0] = 1f; samples[1] = -1f; samples[2] = 1.7f;   // the extremes, and a sample out of range that is clipped
        var clip = new AudioClip("Wave", rate, channels, samples);
        var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        // The header is 12 bytes of RIFF, 24 of format and 8 of data heading; each sample then
        // takes two bytes.
        Assert.Equal(44 + samples.Length * 2, ms.Length);

        ms.Position = 0;
        var back = WavReader.Read(ms, "Back");
        Assert.Equal((rate, channels, 1000), (back.SampleRate, back.Channels, back.Frames));
        // The tolerance is one step of a 16-bit sample, and the 1.7 has to come back as 1.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), back.Samples[i], 1f / 32767);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_other_formats_refused()
    {
        var clip = new AudioClip("x", 8000, 1, [0.5f, -0.5f, 0.25f]);
        var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        var bytes = ms.ToArray().ToList();
        // A LIST chunk of odd size (padded) between the format and the data.
        byte[] list = [.. Encoding.ASCII.GetBytes("LIST"), 3, 0, 0, 0, 1, 2, 3, 0];
        // Offset 36 is where the format chunk ends. The size in the RIFF heading is not raised to
        // match, so the reader must not stop there.
        bytes.InsertRange(36, list);
        var back = WavReader.Read(new MemoryStream(bytes.ToArray()), "x");
        Assert.Equal(3, back.Frames);
        Assert.Equal(-0.5f, back.Samples[1], 4);

        var eight = ms.ToArray();
        eight[34] = 8;   // 8 bits per sample
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(eight), "x"));
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(Encoding.ASCII.GetBytes("RIFX....WAVE")), "x"));
        // The full data is 50 bytes, so 46 leave one sample of the three that the heading
        // announces.
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(ms.ToArray()[..46]), "x"));   // data cut short
    }
}
