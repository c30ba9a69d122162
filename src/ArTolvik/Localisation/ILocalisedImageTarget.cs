using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>A picture on screen whose sprite a localised component can replace.</summary>
public interface ILocalisedImageTarget
{
    Texture2D? Sprite { get; set; }
}
