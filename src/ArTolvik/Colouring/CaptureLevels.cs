namespace ArTolvik.Colouring;

/// <summary>
/// The exposure and white balance of one capture, per colour channel in 0..255 camera units: the level of
/// the page's black ink, and the level of its white paper as a plane over the capture area,
/// white(s, t) = a + b s + c t, so a light that falls off across the page is evened out too. A texel value v
/// becomes 255 (v - black) / (white(s, t) - black).
/// </summary>
public sealed class CaptureLevels
{
    public readonly float[] Black = new float[3];
    public readonly float[] WhiteA = { 255, 255, 255 };
    public readonly float[] WhiteB = new float[3];
    public readonly float[] WhiteC = new float[3];

    /// <summary>False until an estimate was made; an identity mapping until then.</summary>
    public bool Estimated { get; set; }

    public static CaptureLevels Identity => new();

    public float White(int channel, float s, float t) => WhiteA[channel] + WhiteB[channel] * s + WhiteC[channel] * t;

    public void Reset()
    {
        for (int c = 0; c < 3; c++)
        {
            Black[c] = 0; WhiteA[c] = 255; WhiteB[c] = 0; WhiteC[c] = 0;
        }
        Estimated = false;
    }

    public void CopyFrom(CaptureLevels other)
    {
        for (int c = 0; c < 3; c++)
        {
            Black[c] = other.Black[c]; WhiteA[c] = other.WhiteA[c]; WhiteB[c] = other.WhiteB[c]; WhiteC[c] = other.WhiteC[c];
        }
        Estimated = other.Estimated;
    }

    /// <summary>Moves this estimate towards <paramref name="target"/> by <paramref name="amount"/> (0..1), so the colours do not flicker.</summary>
    public void BlendTowards(CaptureLevels target, float amount)
    {
        if (!Estimated)
        {
            CopyFrom(target);
            return;
        }
        for (int c = 0; c < 3; c++)
        {
            Black[c] += (target.Black[c] - Black[c]) * amount;
            WhiteA[c] += (target.WhiteA[c] - WhiteA[c]) * amount;
            WhiteB[c] += (target.WhiteB[c] - WhiteB[c]) * amount;
            WhiteC[c] += (target.WhiteC[c] - WhiteC[c]) * amount;
        }
    }
}
