/*
 * Reads a video through OpenCV one frame at a time and hands out tightly packed RGBA bytes with a
 * time in seconds. TryReadFrame decodes into one reused Mat, converts into a second and copies
 * that to the caller's array. Times come from a frame counter, which Seek moves together with the
 * capture position.
 */
using ArTolvik.Platform.Video;
using OpenCvSharp;

namespace ArTolvik.Vision.Video;

/// <summary>Decodes video files (Motion-JPEG AVI and whatever the bundled codecs read) into RGBA frames.</summary>
public sealed class OpenCvVideoDecoder : IVideoDecoder
{
    private readonly VideoCapture capture;
    private readonly Mat bgr = new();
    private readonly Mat rgba = new();
    private long index;

    public OpenCvVideoDecoder(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"no such video file '{path}'");
        capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            throw new InvalidDataException($"'{Path.GetFileName(path)}' is not a readable video");
        }
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        // A rate of zero, below zero, NaN or 1000 and up becomes 25, so the divisions by it stay
        // finite.
        FrameRate = capture.Fps is > 0 and < 1000 ? capture.Fps : 25;
        Duration = capture.FrameCount > 0 ? capture.FrameCount / FrameRate : 0;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; }
    public double Duration { get; }

    public static void Install() => VideoDecoders.Install(path => new OpenCvVideoDecoder(path));

    public bool TryReadFrame(ref byte[] buffer, out double timestampSeconds)
    {
        timestampSeconds = index / FrameRate;
        if (!capture.Read(bgr) || bgr.Empty()) return false;
        Cv2.CvtColor(bgr, rgba, bgr.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        Width = rgba.Width;
        Height = rgba.Height;
        var size = Width * Height * 4;
        // An array of the right length is overwritten, so a caller keeping a frame must copy it
        // before the next read.
        if (buffer.Length != size) buffer = new byte[size];
        if (rgba.IsContinuous())
        {
            System.Runtime.InteropServices.Marshal.Copy(rgba.Data, buffer, 0, size);
        }
        else
        {
            // Rows may be padded in memory here, so each is copied alone: at width 640, row 2
            // lands at byte 5120.
            var stride = Width * 4;
            for (var y = 0; y < Height; y++)
                System.Runtime.InteropServices.Marshal.Copy(rgba.Ptr(y), buffer, y * stride, stride);
        }
        index++;
        return true;
    }

    public void Rewind() => Seek(0);

    public void Seek(long frameIndex)
    {
        frameIndex = Math.Max(0, frameIndex);
        capture.Set(VideoCaptureProperties.PosFrames, frameIndex);
        index = frameIndex;
    }

    public void Dispose()
    {
        capture.Dispose();
        bgr.Dispose();
        rgba.Dispose();
    }
}
