/*
 * Turns the bytes of a WAV file into one channel of 16-bit samples with their rate. Read loads the
 * file under a size cap and hands the bytes to Parse, which walks the chunks in file order,
 * remembers the format fields and, at the first data chunk, checks them and passes the body to
 * Decode. No state is kept between calls, and bad content surfaces as InvalidDataException.
 */
using System.Buffers.Binary;

namespace NovaPatrol.Game;

/// <summary>Reads an artist's WAV file: 16-bit PCM, mono or stereo (mixed down to mono).</summary>
public static class WavFile
{
    public sealed record Pcm(int SampleRate, short[] Samples)
    {
        /// <summary>
        /// In seconds: 44100 samples at 22050 Hz give 2. The cast keeps the fraction that integer
        /// division would drop.
        /// </summary>
        public float Length => Samples.Length / (float)SampleRate;
    }

    /// <summary>Reads and checks the file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public const long MaxBytes = 64 * NovaPatrol.Engine.InputFile.Megabyte;

    public static Pcm Read(string path)
    {
        // Rethrown as InvalidDataException, which GameClips.Build turns into a RunFailure naming
        // the clip.
        try { return Parse(NovaPatrol.Engine.InputFile.ReadAll(path, MaxBytes)); }
        catch (NovaPatrol.Engine.InputFileException e) { throw new InvalidDataException(e.Message); }
    }

    public static Pcm Parse(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail is ignored.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // In long: a size near 2^31 must not wrap round into a small one.
            if (size < 0 || (long)body + size > b.Length)
            {
                // A data chunk cut short still holds whole samples up to the end of the file.
                if (id.SequenceEqual("data"u8) && size >= 0) size = b.Length - body;
                else throw new InvalidDataException("a chunk runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                // The reads below reach offset 16 of the body.
                if (size < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come first: until one is read, format is 0 and the data is
                // refused here.
                if (format != 1 || bits != 16) throw new InvalidDataException("only 16-bit PCM is supported");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels: only mono or stereo");
                if (rate < 8000 || rate > 192000) throw new InvalidDataException($"sample rate {rate} out of range");
                return new Pcm(rate, Decode(b.Slice(body, size), channels));
            }
            // Chunks start on even offsets, so an odd size skips a pad byte: size 5 advances 6.
            long next = (long)body + size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(format == 0 ? "no format chunk" : "no data chunk");
    }

    static short[] Decode(ReadOnlySpan<byte> data, int channels)
    {
        // Whole frames only: 10 bytes of stereo make 2 frames and the last 2 bytes are dropped.
        int frames = data.Length / (2 * channels);
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            if (channels == 1) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
            else
            {
                int l = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 4, 2));
                int r = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 4 + 2, 2));
                // Summed as int, so 32767 + 32767 does not overflow and halves back to 32767.
                samples[i] = (short)((l + r) >> 1);
            }
        }
        return samples;
    }
}
