/*
 * Builds the whole AVI in memory, in file order: headers, frames, then the index. Chunk sizes are
 * not known when a chunk begins, so Placeholder reserves the four bytes and Patch fills them in
 * once the content is written. Each Patch call must therefore come right after the last byte of
 * its chunk.
 */
using System.Text;

namespace ArTolvik.Content.Media;

/// <summary>
/// Writes Motion-JPEG AVI files (RIFF, one video stream, an idx1 index): the one video container that common
/// decoders read without any external codec library.
/// </summary>
public static class MjpegAviWriter
{
    public static byte[] Write(IReadOnlyList<byte[]> jpegFrames, int width, int height, int framesPerSecond)
    {
        if (jpegFrames.Count == 0) throw new ArgumentException("a clip needs at least one frame", nameof(jpegFrames));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        // The largest frame serves as the suggested buffer size and, times the frame rate, as the
        // upper bound of bytes per second.
        var maxFrame = jpegFrames.Max(f => f.Length);

        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        Fourcc(w, "RIFF");
        var riffSize = Placeholder(w);
        Fourcc(w, "AVI ");

        Fourcc(w, "LIST");
        var hdrlSize = Placeholder(w);
        Fourcc(w, "hdrl");
        Fourcc(w, "avih");
        w.Write(56);
        // Whole microseconds per frame, rounded down: 30 frames per second gives 33333. The stream
        // header below keeps the exact rate as the fraction framesPerSecond / 1.
        w.Write(1_000_000 / framesPerSecond);
        w.Write(maxFrame * framesPerSecond);
        w.Write(0);
        w.Write(0x10); // has index
        w.Write(jpegFrames.Count);
        w.Write(0);
        w.Write(1);
        w.Write(maxFrame);
        w.Write(width);
        w.Write(height);
        for (var i = 0; i < 4; i++) w.Write(0);

        Fourcc(w, "LIST");
        var strlSize = Placeholder(w);
        Fourcc(w, "strl");
        Fourcc(w, "strh");
        w.Write(56);
        Fourcc(w, "vids");
        Fourcc(w, "MJPG");
        w.Write(0);
        w.Write((short)0);
        w.Write((short)0);
        w.Write(0);
        w.Write(1);
        w.Write(framesPerSecond);
        w.Write(0);
        w.Write(jpegFrames.Count);
        w.Write(maxFrame);
        w.Write(-1);
        w.Write(0);
        w.Write((short)0);
        w.Write((short)0);
        w.Write((short)width);
        w.Write((short)height);
        Fourcc(w, "strf");
        w.Write(40);
        w.Write(40);
        w.Write(width);
        w.Write(height);
        w.Write((short)1);
        w.Write((short)24);
        Fourcc(w, "MJPG");
        w.Write(width * height * 3);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        // Both lists end at this point, because strl is nested as the last part of hdrl.
        Patch(w, strlSize);
        Patch(w, hdrlSize);

        Fourcc(w, "LIST");
        var moviSize = Placeholder(w);
        // Taken after the size field, so index offsets count from the "movi" code itself.
        var moviStart = ms.Position;
        Fourcc(w, "movi");
        var index = new List<(int Offset, int Size)>();
        foreach (var frame in jpegFrames)
        {
            // The first frame has offset 4, just past "movi". If it is 101 bytes long, the next
            // one starts at 4 + 8 + 101 + 1 = 114.
            index.Add(((int)(ms.Position - moviStart), frame.Length));
            Fourcc(w, "00dc");
            // The size leaves out the padding byte that RIFF wants after an odd length; the index
            // holds the same unpadded size.
            w.Write(frame.Length);
            w.Write(frame);
            if (frame.Length % 2 == 1) w.Write((byte)0);
        }
        Patch(w, moviSize);

        Fourcc(w, "idx1");
        w.Write(index.Count * 16);
        foreach (var (offset, size) in index)
        {
            Fourcc(w, "00dc");
            w.Write(0x10); // key frame
            w.Write(offset);
            w.Write(size);
        }
        Patch(w, riffSize);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Writes raw bytes, since BinaryWriter.Write(string) would put a length prefix before the
    /// code.
    /// </summary>
    private static void Fourcc(BinaryWriter w, string code) => w.Write(Encoding.ASCII.GetBytes(code));

    private static long Placeholder(BinaryWriter w)
    {
        var at = w.BaseStream.Position;
        w.Write(0);
        return at;
    }

    // A chunk's size counts what follows its size field.
    private static void Patch(BinaryWriter w, long sizeAt)
    {
        var end = w.BaseStream.Position;
        // The position is put back to the end afterwards, or the next chunk would overwrite what
        // follows this size field.
        w.BaseStream.Position = sizeAt;
        w.Write((int)(end - sizeAt - 4));
        w.BaseStream.Position = end;
    }
}
