using OpenCvSharp;

namespace ArTolvik.Vision.Sources;

/// <summary>One camera picture (BGR, 8 bits per channel) with its index and capture time. Owns its Mat.</summary>
public sealed class VisionFrame : IDisposable
{
    public VisionFrame(Mat image, long index, double timestamp)
    {
        Image = image;
        Index = index;
        Timestamp = timestamp;
    }

    public Mat Image { get; }
    public long Index { get; }
    /// <summary>Seconds since the source started.</summary>
    public double Timestamp { get; }

    public void Dispose() => Image.Dispose();
}
