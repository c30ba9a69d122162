using System.Buffers.Binary;
using System.Text;

namespace ArTolvik.Catalogue;

/// <summary>
/// Writes the little-endian primitives of "manifest.bin". Strings are refused when they are not
/// valid UTF-16 (a lone surrogate), because the reader would reject the bytes they turn into.
/// </summary>
public sealed class ManifestWriter
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Stream stream;
    private byte[] scratch = new byte[256];

    public ManifestWriter(Stream stream)
    {
        this.stream = stream ?? throw new ArgumentNullException(nameof(stream));
    }

    public void WriteInt32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        stream.Write(b);
    }

    public void WriteInt64(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        stream.Write(b);
    }

    public void WriteDouble(double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        stream.Write(b);
    }

    public void WriteBool(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>A null string is written as the empty string: the file has no null.</summary>
    public void WriteString(string? value)
    {
        value ??= string.Empty;
        int length;
        try
        {
            length = StrictUtf8.GetByteCount(value);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("text holds an unpaired surrogate and cannot be written as UTF-8", nameof(value), e);
        }
        Write7BitLength(length);
        if (length == 0) return;
        if (scratch.Length < length) scratch = new byte[Math.Max(length, scratch.Length * 2)];
        StrictUtf8.GetBytes(value, 0, value.Length, scratch, 0);
        stream.Write(scratch, 0, length);
    }

    public void WriteCount(int count) => WriteInt32(count);

    /// <summary>Bytes already in manifest form.</summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    private void Write7BitLength(int length)
    {
        uint v = (uint)length;
        while (v >= 0x80)
        {
            stream.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        stream.WriteByte((byte)v);
    }
}
