namespace ArTolvik.Colouring;

/// <summary>A UI group whose alpha a drawing's fade drives.</summary>
public interface IFadeGroup
{
    float Alpha { get; set; }
}
