using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>A sound source whose clip a localised component can replace.</summary>
public interface ILocalisedAudioTarget
{
    AudioClip? Clip { get; set; }
}
