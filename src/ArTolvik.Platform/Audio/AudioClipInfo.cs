/*
 * Works out a clip's duration from container fields, which lets AudioSource fill in a length
 * before anything plays. ReadLength picks a parser by format name, ignoring case. Each parser
 * checks its signature first and gives 0 when a field it needs is missing.
 */
using System.Buffers.Binary;

namespace ArTolvik.Platform.Audio;

/// <summary>Reads the length of encoded sound from its headers, without decoding it.</summary>
public static class AudioClipInfo
{
    /// <summary>Seconds of sound in WAV or Ogg Vorbis bytes; 0 when the format is unknown or the data is damaged.</summary>
    public static float ReadLength(ReadOnlySpan<byte> data, string format)
    {
        try
        {
            return format.ToLowerInvariant() switch
            {
                "wav" or "wave" => WavLength(data),
                "ogg" => OggLength(data),
                _ => 0f,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0f;
        }
    }

    private static float WavLength(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        uint byteRate = 0;
        long dataBytes = -1;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= d.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 8, 4));
            else if (id.SequenceEqual("data"u8))
                dataBytes = Math.Min(size, (long)d.Length - body);
            // Chunks are accepted in either order, so the walk ends only once both byte rate and
            // data size are known.
            if (byteRate > 0 && dataBytes >= 0) break;
            // Chunk bodies are padded to an even length: size 5 with body at 20 puts the next
            // chunk at 26. Summing as long keeps a huge size from wrapping.
            var next = body + (long)size + (size & 1);
            if (next > d.Length) break;
            pos = (int)next;
        }
        return byteRate > 0 && dataBytes > 0 ? (float)(dataBytes / (double)byteRate) : 0f;
    }

    private static float OggLength(ReadOnlySpan<byte> d)
    {
        if (d.Length < 64 || !d[..4].SequenceEqual("OggS"u8)) return 0f;
        // The first page carries the identification header: 0x01 "vorbis", version, channels, rate.
        var header = d.IndexOf("\u0001vorbis"u8);
        if (header < 0 || header + 16 > d.Length) return 0f;
        // The rate follows 7 signature bytes, 4 of version and 1 of channel count, hence offset
        // 12.
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(header + 12, 4));
        if (rate == 0) return 0f;
        var last = d.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > d.Length) return 0f;
        // The last page's granule position counts samples per channel up to its end: 441000 at
        // rate 44100 gives 10 seconds.
        var granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(last + 6, 8));
        return granule > 0 ? (float)(granule / (double)rate) : 0f;
    }
}
