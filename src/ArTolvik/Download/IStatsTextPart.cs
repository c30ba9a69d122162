namespace ArTolvik.Download;

/// <summary>A text line of a progress display (the UI layer adapts its text widget to this).</summary>
public interface IStatsTextPart
{
    string Text { get; set; }

    /// <summary>Whether the line's object is active.</summary>
    bool Visible { get; set; }
}
