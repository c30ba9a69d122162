namespace ArTolvik.Content.Server;

/// <summary>Faults a test can inject into the content server.</summary>
public sealed class ContentServerOptions
{
    /// <summary>
    /// Share of requests (0 to 1) that fail, in four equal parts: 503, part of the body and the connection
    /// dropped, one byte of the body flipped, a short body announced with its own short length.
    /// </summary>
    public double FaultRate { get; set; }

    /// <summary>Body speed limit in KiB per second; 0 means no limit.</summary>
    public int SlowKiBPerSecond { get; set; }

    /// <summary>Seed of the fault draw, so a failing run can be repeated.</summary>
    public int FaultSeed { get; set; } = 1;

    public void Validate()
    {
        if (!(FaultRate >= 0 && FaultRate <= 1)) throw new ArgumentOutOfRangeException(nameof(FaultRate), "the fault rate must be between 0 and 1");
        if (SlowKiBPerSecond < 0) throw new ArgumentOutOfRangeException(nameof(SlowKiBPerSecond), "the speed limit cannot be negative");
    }
}
