namespace ArTolvik.Download;

/// <summary>A bar of a progress display whose fill follows the completion.</summary>
public interface IStatsFillPart
{
    float FillAmount { get; set; }

    bool Visible { get; set; }
}
