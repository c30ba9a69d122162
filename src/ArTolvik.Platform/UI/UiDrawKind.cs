namespace ArTolvik.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle with optional rounded corners and border.</summary>
    Rect,
    /// <summary>A soft shadow under a rounded rectangle.</summary>
    Shadow,
    /// <summary>A textured rectangle (part of a texture given by normalised UVs, v downwards).</summary>
    Texture,
    /// <summary>One line of text; the rectangle's corner is the top-left of the line.</summary>
    Text,
    /// <summary>A ring sector around the rectangle's centre (radial fills, spinners).</summary>
    Arc,
    /// <summary>Restricts later commands to the rectangle (intersected with any enclosing clip).</summary>
    PushClip,
    PopClip,
}
