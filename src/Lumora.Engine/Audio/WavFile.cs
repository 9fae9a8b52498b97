/*
 * Converts clips to and from WAV bytes, with the writer and the reader sharing one sample scale of
 * 32767 so that levels survive a round trip. Writing lays down a fixed 44-byte header, then
 * streams the samples through ToPcm in blocks. Reading walks the chunks in file order, remembers
 * the layout from the format chunk and returns as soon as it has decoded the data chunk. Both path
 * overloads open the file themselves and pass it to the stream overloads, which leave the caller's
 * stream open.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lumora.Engine;

/// <summary>Writes clips as 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        var data = clip.Samples;
        // Two bytes per sample; checked makes a size beyond int throw before any header byte is
        // written, instead of wrapping to a wrong length.
        int dataBytes = checked(data.Length * 2);
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", h[0..4]);
        // The RIFF size leaves out its own tag and size field: 44 header bytes minus 8 gives 36,
        // plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", h[8..12]);
        Encoding.ASCII.GetBytes("fmt ", h[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second; 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data", h[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        // The length must stay even, because the flush below fires only when pos lands exactly on
        // it, here after 4096 samples.
        var chunk = new byte[8192];
        int pos = 0;
        for (int i = 0; i < data.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(pos), ToPcm(data[i]));
            pos += 2;
            if (pos == chunk.Length) { stream.Write(chunk, 0, pos); pos = 0; }
        }
        if (pos > 0) stream.Write(chunk, 0, pos);
    }

    internal static short ToPcm(float s)
    {
        // Clamp lets NaN through, so it is turned into silence before the cast.
        if (float.IsNaN(s)) return 0;
        // Full scale is symmetric: 1 becomes 32767 and -1 becomes -32767, so -32768 is never
        // written.
        return (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
    }
}

/// <summary>Reads 16-bit PCM WAV files (mono or stereo) into clips.</summary>
public static class WavReader
{
    public static AudioClip Read(string path, string? name = null)
    {
        using var f = File.OpenRead(path);
        return Read(f, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (Tag(r) != "RIFF") throw new InvalidDataException("Not a WAV file: no RIFF header.");
        r.ReadInt32();
        if (Tag(r) != "WAVE") throw new InvalidDataException("Not a WAV file: no WAVE tag.");
        int channels = 0, rate = 0, bits = 0;
        while (true)
        {
            string id;
            int size;
            try { id = Tag(r); size = r.ReadInt32(); }
            catch (EndOfStreamException) { throw new InvalidDataException("The WAV file has no data chunk."); }
            if (size < 0) throw new InvalidDataException($"Chunk \"{id}\" has a negative size.");
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("The WAV format chunk is too short.");
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                bits = r.ReadInt16();
                // Longer format chunks carry extra fields after the 16 bytes read here; they are
                // stepped over so the next tag is read from the right place.
                Skip(r, size - 16);
                if (format != 1 || bits != 16) throw new InvalidDataException($"Only 16-bit PCM WAV is read (format {format}, {bits} bits).");
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"Unsupported WAV layout: {channels} channels at {rate} Hz.");
            }
            else if (id == "data")
            {
                // A format chunk that passed its checks leaves 1 or 2 here, so 0 means none has
                // been read yet.
                if (channels == 0) throw new InvalidDataException("The WAV data chunk comes before its format.");
                var bytes = r.ReadBytes(size);
                if (bytes.Length < size) throw new InvalidDataException("The WAV data chunk is cut short.");
                // Rounds down to whole frames: 7 bytes of stereo hold 3 samples, of which 2 are
                // kept.
                int count = size / 2 / channels * channels;
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32767f;
                return new AudioClip(name, rate, channels, samples);
            }
            else Skip(r, size);
            if ((size & 1) == 1 && r.BaseStream.Position < r.BaseStream.Length) r.ReadByte(); // chunks are padded to even sizes
        }
    }

    static string Tag(BinaryReader r)
    {
        // ReadBytes returns a short array at the end of the stream rather than throwing, so the
        // length check raises the exception that Read turns into its "no data chunk" error.
        var b = r.ReadBytes(4);
        if (b.Length < 4) throw new EndOfStreamException();
        return Encoding.ASCII.GetString(b);
    }

    static void Skip(BinaryReader r, int n)
    {
        if (n <= 0) return;
        if (r.BaseStream.CanSeek) r.BaseStream.Seek(n, SeekOrigin.Current);
        else r.ReadBytes(n);
    }
}
