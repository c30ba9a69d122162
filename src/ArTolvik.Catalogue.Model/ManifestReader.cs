using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace ArTolvik.Catalogue;

/// <summary>
/// Reads the little-endian primitives of "manifest.bin" from a buffer held in memory.
/// Every read is bounds-checked against the bytes left, and every count is checked against the
/// smallest size its elements can take, so a hostile file can never make us allocate more than
/// its own length justifies.
/// </summary>
public sealed class ManifestReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] buffer;
    private readonly int start;
    private readonly int end;
    private int position;

    public ManifestReader(byte[] data)
        : this(data, 0, data.Length)
    {
    }

    public ManifestReader(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (offset + (long)count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        buffer = data;
        start = offset;
        end = offset + count;
        position = offset;
    }

    /// <summary>Offset of the next byte, counted from the start of the manifest.</summary>
    public int Position => position - start;

    public int Remaining => end - position;

    public bool AtEnd => position == end;

    public int ReadInt32()
    {
        Need(4, "int32");
        int value = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position, 4));
        position += 4;
        return value;
    }

    public long ReadInt64()
    {
        Need(8, "int64");
        long value = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(position, 8));
        position += 8;
        return value;
    }

    public double ReadDouble()
    {
        Need(8, "double");
        double value = BinaryPrimitives.ReadDoubleLittleEndian(buffer.AsSpan(position, 8));
        position += 8;
        return value;
    }

    /// <summary>Any non-zero byte is true; writers only ever write 1.</summary>
    public bool ReadBool()
    {
        Need(1, "bool");
        return buffer[position++] != 0;
    }

    public string ReadString()
    {
        int at = position;
        int length = Read7BitLength();
        if (length == 0) return string.Empty;
        if (length > end - position)
            throw Fail($"string length {length} runs past the end of the file ({end - position} bytes left)", at);
        try
        {
            string s = StrictUtf8.GetString(buffer, position, length);
            position += length;
            return s;
        }
        catch (DecoderFallbackException e)
        {
            throw new ManifestFormatException("string is not valid UTF-8", at - start, e);
        }
    }

    /// <summary>
    /// Like <see cref="ReadString"/>, but a short text met before in this manifest is handed back as
    /// the same string object. For values that repeat across items (tags, opening times), so a large
    /// catalogue holds one copy of each.
    /// </summary>
    public string ReadSharedString()
    {
        int at = position;
        int length = Read7BitLength();
        if (length == 0) return string.Empty;
        if (length > SharedMaxBytes || length > end - position)
        {
            position = at;
            return ReadString();
        }
        var bytes = buffer.AsSpan(position, length);
        shared ??= new SharedEntry[SharedSlots];
        uint hash = 2166136261;
        foreach (byte b in bytes) hash = (hash ^ b) * 16777619;
        int slot = (int)(hash % SharedSlots);
        ref var entry = ref shared[slot];
        if (entry.Value is not null && entry.Length == length && bytes.SequenceEqual(buffer.AsSpan(entry.Offset, length)))
        {
            position += length;
            return entry.Value;
        }
        position = at;
        string value = ReadString();
        entry = new SharedEntry(position - length, length, value);
        return value;
    }

    private const int SharedMaxBytes = 48;
    private const int SharedSlots = 1021;
    private SharedEntry[]? shared;

    private readonly record struct SharedEntry(int Offset, int Length, string Value);

    /// <summary>
    /// Checks a string in place and steps over it without decoding it; returns its UTF-8 bytes.
    /// </summary>
    public ReadOnlySpan<byte> SkipString()
    {
        int at = position;
        int length = Read7BitLength();
        if (length == 0) return ReadOnlySpan<byte>.Empty;
        if (length > end - position)
            throw Fail($"string length {length} runs past the end of the file ({end - position} bytes left)", at);
        var bytes = buffer.AsSpan(position, length);
        if (!Utf8.IsValid(bytes)) throw Fail("string is not valid UTF-8", at);
        position += length;
        return bytes;
    }

    /// <summary>The buffer being read, for records that keep a slice of it to decode later.</summary>
    internal byte[] Buffer => buffer;

    /// <summary>
    /// Reads an int32 element count and checks it against the bytes left: each element takes at
    /// least <paramref name="minBytesPerElement"/> bytes, so a count the file cannot hold is refused
    /// before anything is allocated for it.
    /// </summary>
    public int ReadCount(int minBytesPerElement, string what)
    {
        int at = position;
        int count = ReadInt32();
        if (count < 0) throw Fail($"negative {what} count {count}", at);
        if (count > (end - position) / minBytesPerElement)
            throw Fail($"{what} count {count} needs at least {(long)count * minBytesPerElement} bytes but only {end - position} are left", at);
        return count;
    }

    /// <summary>Builds the exception for a value that started at the absolute buffer index <paramref name="at"/>.</summary>
    public ManifestFormatException Fail(string problem, int at) => new(problem, at - start);

    /// <summary>Absolute buffer index of the next byte, for <see cref="Fail"/>.</summary>
    public int Mark => position;

    private int Read7BitLength()
    {
        int at = position;
        uint result = 0;
        // A 32-bit length takes at most five groups; the fifth may carry only the top four bits,
        // and the length itself must stay a non-negative int.
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (position >= end) throw Fail("string length prefix runs past the end of the file", at);
            byte b = buffer[position++];
            if (shift == 28 && b > 0x07)
                throw Fail("string length prefix is over-long", at);
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (int)result;
        }
        throw Fail("string length prefix is over-long", at);
    }

    private void Need(int bytes, string what)
    {
        if (end - position < bytes)
            throw Fail($"{what} needs {bytes} bytes but only {end - position} are left", position);
    }
}
