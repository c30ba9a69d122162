namespace ArTolvik.Colouring;

/// <summary>
/// How texels of the capture that the camera cannot see (off the picture, behind the camera) get a colour.
/// <see cref="NearestVisible"/> copies the nearest seen texel of the same row, or of the nearest seen row;
/// <see cref="Mirror"/> first tries the texel mirrored across the vertical centre line (left and right halves
/// of a drawing usually share colours), then falls back to the nearest seen texel.
/// </summary>
public enum UnseenFill
{
    NearestVisible = 0,
    Mirror = 1,
}
