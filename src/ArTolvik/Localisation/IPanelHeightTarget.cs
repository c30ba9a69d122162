namespace ArTolvik.Localisation;

/// <summary>A panel whose height can be animated while its width stays.</summary>
public interface IPanelHeightTarget
{
    float Height { get; set; }
}
