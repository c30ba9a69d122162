using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>Camera imperfections added to each rendered picture.</summary>
public sealed class DeskEffects
{
    /// <summary>Length in pixels of a linear motion blur; 0 for none.</summary>
    public float MotionBlurLength { get; set; }

    /// <summary>Direction of the blur in the image, degrees.</summary>
    public float MotionBlurAngle { get; set; }

    /// <summary>
    /// When set, the blur follows the camera's own motion: its length is this share of how far the
    /// desk point in the middle of the view moved since the last frame (0.5: the shutter is open for half
    /// of each frame). Overrides <see cref="MotionBlurLength"/> and <see cref="MotionBlurAngle"/>.
    /// </summary>
    public float AutoMotionBlur { get; set; }

    /// <summary>Standard deviation of added sensor noise, in grey levels.</summary>
    public float NoiseSigma { get; set; }

    /// <summary>Brightness added at the centre of a specular glare spot (0 for none).</summary>
    public float GlareStrength { get; set; }

    /// <summary>Glare centre in image units (0..1).</summary>
    public Point2f GlareCentre { get; set; } = new(0.5f, 0.5f);

    /// <summary>Glare radius as a share of the image width.</summary>
    public float GlareRadius { get; set; } = 0.12f;

    /// <summary>Multiplies the whole picture, as an exposure change would.</summary>
    public float Exposure { get; set; } = 1f;
}
