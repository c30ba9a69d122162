using System.Globalization;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// The rate-the-app prompt: counts starts, and offers itself once enough starts were counted, the
/// connection is up and a postponed prompt has waited out its cooldown. Rating or refusing ends it.
/// </summary>
public sealed class RateAppPrompt
{
    public const string StartsKey = "rateapp_starts";
    public const string PostponedAtKey = "rateapp_postponed_at";
    public const string DoneKey = "rateapp_done";

    public RateAppPrompt(string storePageUrl, int minimumStarts, bool requireConnection, double cooldownSeconds)
    {
        StorePageUrl = storePageUrl;
        MinimumStarts = minimumStarts;
        RequireConnection = requireConnection;
        CooldownSeconds = cooldownSeconds;
    }

    public string StorePageUrl { get; }
    public int MinimumStarts { get; }
    public bool RequireConnection { get; }
    public double CooldownSeconds { get; }

    /// <summary>Counts this start; starts before it are what the minimum counts.</summary>
    public int CountStart()
    {
        var before = Preferences.GetInt(StartsKey);
        Preferences.SetInt(StartsKey, before + 1);
        return before;
    }

    public bool ShouldShow(DateTimeOffset now, bool connected)
    {
        if (Preferences.GetInt(DoneKey) == 1) return false;
        if (Preferences.GetInt(StartsKey) - 1 < MinimumStarts) return false;
        if (RequireConnection && !connected) return false;
        if (double.TryParse(Preferences.GetString(PostponedAtKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var at) &&
            now.ToUnixTimeSeconds() - at < CooldownSeconds)
            return false;
        return true;
    }

    public void Postpone(DateTimeOffset now)
    {
        Preferences.SetString(PostponedAtKey, now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    public void Rate()
    {
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
        SystemBrowser.Open(StorePageUrl);
    }

    public void Refuse()
    {
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
    }
}
