namespace ArTolvik.Colouring;

/// <summary>
/// A resampler for the capture's warp (a native library can do it with SIMD): fills the square target from
/// the picture through the map, texel (i, j) sampling where (s, t) = ((i + 0.5) / size, (j + 0.5) / size) maps,
/// bilinearly, RGBA32 rows from the top, with alpha 0 where the map leaves the picture. The levels and the
/// rest of the clean-up run afterwards in managed code.
/// </summary>
public interface ICaptureWarper
{
    void Warp(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] dst, int size);
}
