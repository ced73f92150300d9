using System.IO.Compression;

namespace NovaPatrol.Game;

/// <summary>
/// The lines of a recording, read a piece at a time from a plain or a gzip file, so memory stays
/// the same however long the recording is. A line may be at most <see cref="MaxLine"/> bytes. A last
/// line with no end of line may be the piece a crash cut short; the reader decides what to do with it.
/// </summary>
public sealed class LineSource : IDisposable
{
    public const int MaxLine = 1 << 16;
    readonly string file;
    readonly Stream stream, raw;
    readonly byte[] buffer = new byte[1 << 16];
    readonly byte[] line = new byte[MaxLine];
    int start, end, length;
    bool atEnd;

    public LineSource(string file, Stream raw)
    {
        this.file = file;
        this.raw = raw;
        Compressed = StartsWithGzip(raw);
        stream = Compressed ? new GZipStream(raw, CompressionMode.Decompress) : raw;
    }

    /// <summary>True when the file is gzip (the recorder's own format); false for the plain lines of older recordings.</summary>
    public bool Compressed { get; }
    /// <summary>The number of the line last read, from 1.</summary>
    public int Number { get; private set; }
    /// <summary>False when the line last read ended the file without an end of line.</summary>
    public bool Ended { get; private set; }
    public ReadOnlySpan<byte> Line => line.AsSpan(0, length);

    static bool StartsWithGzip(Stream raw)
    {
        if (!raw.CanSeek) return false;
        Span<byte> magic = stackalloc byte[2];
        int n = raw.ReadAtLeast(magic, 2, throwOnEndOfStream: false);
        raw.Position = 0;
        return n == 2 && magic[0] == 0x1f && magic[1] == 0x8b;
    }

    /// <summary>
    /// Why a file gave no line at all: empty, or (gzip) so damaged or cut so short that nothing
    /// comes out of it. A whole gzip stream of nothing ends with a size of 0 in its last four bytes.
    /// </summary>
    public string NothingRead()
    {
        const string empty = "empty file: the first line holds the seed";
        if (!Compressed) return empty;
        long size = raw.Length;
        if (size >= 20)
        {
            Span<byte> tail = stackalloc byte[4];
            raw.Position = size - 4;
            raw.ReadExactly(tail);
            if (tail.IndexOfAnyExcept((byte)0) < 0) return empty;
        }
        return "the compressed data is damaged or cut short: not one line comes out of it";
    }

    /// <summary>Reads the next line; false at the end of the file.</summary>
    public bool Next()
    {
        length = 0;
        while (true)
        {
            if (start == end)
            {
                if (atEnd || !Fill()) break;
            }
            int nl = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
            int take = nl < 0 ? end - start : nl;
            if (length + take > MaxLine)
                throw new ReplayFormatException(file, Number + 1, $"a line longer than {MaxLine} bytes");
            buffer.AsSpan(start, take).CopyTo(line.AsSpan(length));
            length += take;
            start += take;
            if (nl >= 0)
            {
                start++;
                Number++;
                Ended = true;
                if (length > 0 && line[length - 1] == '\r') length--;
                return true;
            }
        }
        if (length == 0) return false;
        Number++;
        Ended = false;
        return true;
    }

    bool Fill()
    {
        int n;
        try { n = stream.Read(buffer, 0, buffer.Length); }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException(file, Number + 1, "the compressed data is damaged: " + e.Message);
        }
        catch (IOException e)
        {
            throw new ReplayFormatException(file, Number + 1, "cannot read: " + e.Message);
        }
        start = 0;
        end = n;
        if (n == 0) atEnd = true;
        return n > 0;
    }

    public void Dispose() => stream.Dispose();
}
