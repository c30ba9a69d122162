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

    /// <summary>Where the contact-form relay sends every mail: its own setting, never something a request names.</summary>
    public string MailRecipient { get; set; } = "info@artolvik.example";

    /// <summary>When set, each relayed mail is written there as one file (the demo's stand-in for sending it).</summary>
    public string? MailOutbox { get; set; }

    /// <summary>A status the relay answers every post with instead of relaying (a test's broken mail server); 0 relays.</summary>
    public int MailRelayFailStatus { get; set; }

    public void Validate()
    {
        if (!(FaultRate >= 0 && FaultRate <= 1)) throw new ArgumentOutOfRangeException(nameof(FaultRate), "the fault rate must be between 0 and 1");
        if (SlowKiBPerSecond < 0) throw new ArgumentOutOfRangeException(nameof(SlowKiBPerSecond), "the speed limit cannot be negative");
    }
}
