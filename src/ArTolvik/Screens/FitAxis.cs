namespace ArTolvik.Screens;

/// <summary>Which side of a rectangle a fitter sets.</summary>
public enum FitAxis
{
    Horizontal = 0,
    Vertical = 1,
}
