/*
 * Plain in-memory stats parts whose properties keep what was last assigned; FillAmount reads -1
 * until then.
 */
using ArTolvik.Download;

namespace ArTolvik.Tests.Download;

internal sealed class TextPart : IStatsTextPart
{
    public string Text { get; set; } = string.Empty;
    public bool Visible { get; set; }
}

internal sealed class FillPart : IStatsFillPart
{
    public float FillAmount { get; set; } = -1;
    public bool Visible { get; set; }
}
