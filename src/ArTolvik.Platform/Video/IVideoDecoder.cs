namespace ArTolvik.Platform.Video;

/// <summary>A decoded video stream read frame by frame; used from one worker thread at a time.</summary>
public interface IVideoDecoder : IDisposable
{
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>Length in seconds, 0 when the container does not say.</summary>
    double Duration { get; }

    /// <summary>Decodes the next frame as RGBA32 rows from the top into <paramref name="rgba"/> (resized as needed).</summary>
    bool TryReadFrame(ref byte[] rgba, out double timestampSeconds);

    /// <summary>Goes back to the first frame.</summary>
    void Rewind();

    /// <summary>Positions the stream so that the next frame read is frame <paramref name="frameIndex"/> (0-based).</summary>
    void Seek(long frameIndex);
}
