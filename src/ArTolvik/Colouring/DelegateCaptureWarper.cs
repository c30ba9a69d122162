namespace ArTolvik.Colouring;

/// <summary>
/// A warper from a plain function taking the map as nine numbers (row-major, (s, t, 1) to pixels with
/// centres at +0.5), so an implementation needs no reference to this assembly.
/// </summary>
public sealed class DelegateCaptureWarper : ICaptureWarper
{
    public delegate void WarpFunction(byte[] src, int srcWidth, int srcHeight, double[] map, byte[] dst, int size);

    private readonly WarpFunction function;

    // Per thread: registrations sharing one warper run their captures on different workers.
    [ThreadStatic] private static double[]? map;

    public DelegateCaptureWarper(WarpFunction function) => this.function = function ?? throw new ArgumentNullException(nameof(function));

    public void Warp(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] dst, int size)
    {
        var map = DelegateCaptureWarper.map ??= new double[9];
        map[0] = h.M00; map[1] = h.M01; map[2] = h.M02;
        map[3] = h.M10; map[4] = h.M11; map[5] = h.M12;
        map[6] = h.M20; map[7] = h.M21; map[8] = h.M22;
        function(src, srcWidth, srcHeight, map, dst, size);
    }
}
