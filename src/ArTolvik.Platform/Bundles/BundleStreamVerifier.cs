using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Checks a bundle against its own index while it downloads: it follows the zip's local entries as the bytes
/// arrive and hashes every stored (uncompressed) entry on the way, so a large video bundle needs no second
/// pass. When the download is complete, each asset of the index must match: a stored entry by the hash taken
/// on the way (only if the zip's directory really points at the entry that was hashed), any other entry by
/// reading it once. Anything it cannot follow (data descriptors, zip64, a resumed transfer) is checked in full.
/// </summary>
public sealed class BundleStreamVerifier
{
    private const uint LocalHeader = 0x04034b50;
    private const uint CentralHeader = 0x02014b50;
    private const uint EndOfDirectory = 0x06054b50;

    private enum Stage { Header, Name, Data, Done, GaveUp }

    private sealed record Streamed(long Offset, long Size, string? Sha256);

    private readonly Dictionary<string, Streamed> entries = new(StringComparer.Ordinal);
    private readonly byte[] header = new byte[30];
    private Stage stage = Stage.Header;
    private int headerFill;
    private long position;
    private byte[] name = [];
    private int nameFill;
    private int extraLeft;
    private long dataLeft;
    private long entryOffset;
    private long entrySize;
    private IncrementalHash? sha;

    /// <summary>How many assets were checked from the hash taken while streaming (the rest were read again).</summary>
    public int CheckedOnTheWay { get; private set; }

    public void Append(ReadOnlySpan<byte> chunk)
    {
        while (chunk.Length > 0 && stage is not (Stage.Done or Stage.GaveUp))
        {
            var used = stage switch
            {
                Stage.Header => TakeHeader(chunk),
                Stage.Name => TakeName(chunk),
                _ => TakeData(chunk),
            };
            chunk = chunk[used..];
            position += used;
        }
    }

    private int TakeHeader(ReadOnlySpan<byte> chunk)
    {
        var n = Math.Min(header.Length - headerFill, chunk.Length);
        chunk[..n].CopyTo(header.AsSpan(headerFill));
        headerFill += n;
        if (headerFill < header.Length) return n;
        headerFill = 0;
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeader)
        {
            stage = Stage.Done; // the central directory (or anything else) follows the entries
            return n;
        }
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(6));
        var method = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(8));
        var compressed = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(18));
        var size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(22));
        // Sizes after the data, encryption or zip64: not followed here, the whole bundle is checked at the end.
        if ((flags & 0x9) != 0 || compressed == uint.MaxValue || size == uint.MaxValue)
        {
            stage = Stage.GaveUp;
            return n;
        }
        entryOffset = position + n - header.Length;
        entrySize = compressed;
        name = new byte[BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(26))];
        nameFill = 0;
        extraLeft = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(28));
        sha = method == 0 && compressed == size ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
        dataLeft = compressed;
        stage = Stage.Name;
        return n;
    }

    private int TakeName(ReadOnlySpan<byte> chunk)
    {
        var used = 0;
        if (nameFill < name.Length)
        {
            used = Math.Min(name.Length - nameFill, chunk.Length);
            chunk[..used].CopyTo(name.AsSpan(nameFill));
            nameFill += used;
            chunk = chunk[used..];
        }
        var skip = Math.Min(extraLeft, chunk.Length);
        extraLeft -= skip;
        used += skip;
        if (nameFill == name.Length && extraLeft == 0)
        {
            stage = Stage.Data;
            if (dataLeft == 0) EndEntry();
        }
        return used;
    }

    private int TakeData(ReadOnlySpan<byte> chunk)
    {
        var n = (int)Math.Min(dataLeft, chunk.Length);
        sha?.AppendData(chunk[..n]);
        dataLeft -= n;
        if (dataLeft == 0) EndEntry();
        return n;
    }

    private void EndEntry()
    {
        var entryName = Encoding.UTF8.GetString(name);
        var hash = sha is null ? null : Convert.ToHexStringLower(sha.GetHashAndReset());
        sha?.Dispose();
        sha = null;
        stage = entries.TryAdd(entryName, new Streamed(entryOffset, entrySize, hash)) ? Stage.Header : Stage.GaveUp;
    }

    /// <summary>Checks the complete bundle; throws <see cref="AssetBundleException"/> when any asset does not match.</summary>
    public void Complete(string? file, byte[]? data, bool sawWholeBody)
    {
        using var bundle = data is not null ? AssetBundle.LoadFromMemory(data, new BundleAssetDecoders()) : AssetBundle.LoadFromFile(file!, new BundleAssetDecoders());
        var directory = sawWholeBody && stage != Stage.GaveUp ? ReadDirectory(file, data) : null;
        foreach (var info in bundle.Assets)
        {
            if (directory is not null && directory.TryGetValue(info.Entry, out var central) && entries.TryGetValue(info.Entry, out var streamed)
                && streamed.Sha256 is not null && central.Offset == streamed.Offset && central.Stored && central.Size == info.Size && streamed.Size == info.Size)
            {
                if (streamed.Sha256 != info.Sha256) throw bundle.Corrupt($"asset '{info.Name}' does not match its checksum");
                CheckedOnTheWay++;
                continue;
            }
            bundle.VerifyAsset(info);
        }
    }

    private sealed record Central(long Offset, long Size, bool Stored);

    /// <summary>The zip's central directory by entry name, or null when it cannot be read simply (zip64, damage).</summary>
    private static Dictionary<string, Central>? ReadDirectory(string? file, byte[]? data)
    {
        try
        {
            using var stream = data is not null ? new MemoryStream(data, writable: false) : (Stream)new FileStream(file!, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var tailLength = (int)Math.Min(stream.Length, 22 + 65535);
            var tail = new byte[tailLength];
            stream.Position = stream.Length - tailLength;
            stream.ReadExactly(tail);
            var at = -1;
            for (var i = tailLength - 22; i >= 0; i--)
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndOfDirectory) { at = i; break; }
            if (at < 0) return null;
            var count = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(at + 10));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at + 12));
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at + 16));
            if (count == ushort.MaxValue || size == uint.MaxValue || offset == uint.MaxValue || offset + (long)size > stream.Length) return null;
            var cd = new byte[size];
            stream.Position = offset;
            stream.ReadExactly(cd);
            var result = new Dictionary<string, Central>(StringComparer.Ordinal);
            var p = 0;
            for (var i = 0; i < count; i++)
            {
                if (p + 46 > cd.Length || BinaryPrimitives.ReadUInt32LittleEndian(cd.AsSpan(p)) != CentralHeader) return null;
                var method = BinaryPrimitives.ReadUInt16LittleEndian(cd.AsSpan(p + 10));
                var compressed = BinaryPrimitives.ReadUInt32LittleEndian(cd.AsSpan(p + 20));
                var uncompressed = BinaryPrimitives.ReadUInt32LittleEndian(cd.AsSpan(p + 24));
                var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(cd.AsSpan(p + 28));
                var extra = BinaryPrimitives.ReadUInt16LittleEndian(cd.AsSpan(p + 30));
                var comment = BinaryPrimitives.ReadUInt16LittleEndian(cd.AsSpan(p + 32));
                var local = BinaryPrimitives.ReadUInt32LittleEndian(cd.AsSpan(p + 42));
                if (p + 46 + nameLength > cd.Length) return null;
                var entryName = Encoding.UTF8.GetString(cd, p + 46, nameLength);
                if (!result.TryAdd(entryName, new Central(local, compressed, method == 0 && compressed == uncompressed))) return null;
                p += 46 + nameLength + extra + comment;
            }
            return result;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }
}
