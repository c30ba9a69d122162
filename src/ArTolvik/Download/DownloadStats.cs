/*
 * Turns a received byte count and an expected total into culture-formatted strings and a 0 to 1
 * fraction, and pushes them to whichever display parts are assigned. Reset starts a new speed
 * meter and shows zeros, after which UpdateStats takes the running total, not increments.
 * FreeResources, also run on destruction, drops the meter.
 */
using System.Globalization;
using ArTolvik.Platform;

namespace ArTolvik.Download;

/// <summary>Progress display: megabytes received of expected, speed, percentage and a fill bar, each optional.</summary>
public class DownloadStats : Component
{
    private const double BytesPerMegabyte = 1_048_576d;

    public IStatsTextPart? percentageText;
    public IStatsTextPart? totalDownloadText;
    public IStatsTextPart? downloadSpeedText;
    public IStatsFillPart? fillImage;

    private RuntimeAppUtils.DownloadSpeed? downloadSpeed;

    /// <summary>Received over expected, within [0, 1]; 0 when nothing is expected.</summary>
    public float DownloadCompletion { get; private set; }

    public string TotalDownloadString { get; private set; } = string.Empty;

    /// <summary>
    /// Refreshed only while downloadSpeedText is assigned; without that part it keeps its last
    /// value, unlike the other strings.
    /// </summary>
    public string DownloadSpeedString { get; private set; } = string.Empty;

    public string PercentageString { get; private set; } = string.Empty;

    public void Reset(float smoothingFactor)
    {
        downloadSpeed?.Dispose();
        downloadSpeed = new RuntimeAppUtils.DownloadSpeed(smoothingFactor);
        UpdateStats(0, 0);
    }

    public void UpdateStats(ulong downloaded, long totalToDownload)
    {
        // A total of zero or less gives 0 instead of a division by zero, and the clamp holds
        // surplus bytes at full: 150 of 100 gives 1.
        DownloadCompletion = totalToDownload <= 0 ? 0f : (float)Math.Clamp((double)downloaded / totalToDownload, 0d, 1d);
        var culture = CultureInfo.CurrentCulture;
        TotalDownloadString = string.Format(culture, "{0}/{1} MB",
            (downloaded / BytesPerMegabyte).ToString("N2", culture),
            (Math.Max(0, totalToDownload) / BytesPerMegabyte).ToString("N2", culture));
        if (totalDownloadText is not null) totalDownloadText.Text = TotalDownloadString;

        if (downloadSpeedText is not null)
        {
            // Without a meter, before Reset or after FreeResources, the speed reads 0.
            var speed = downloadSpeed?.GetCurrentSpeed(downloaded) ?? 0d;
            if (double.IsNaN(speed) || double.IsInfinity(speed)) speed = 0;
            DownloadSpeedString = string.Format(culture, "{0} MB/s", (speed / BytesPerMegabyte).ToString("N2", culture));
            downloadSpeedText.Text = DownloadSpeedString;
        }

        // Rounding to one decimal can show "100.0%" early: 9996 of 10000 bytes is 99.96.
        PercentageString = (DownloadCompletion * 100f).ToString("N1", culture) + "%";
        if (percentageText is not null) percentageText.Text = PercentageString;
        if (fillImage is not null) fillImage.FillAmount = DownloadCompletion;
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void FreeResources()
    {
        downloadSpeed?.Dispose();
        // Clearing the field makes a repeated call harmless, so an explicit release may precede
        // OnDestroy.
        downloadSpeed = null;
    }

    protected override void OnDestroy() => FreeResources();

    private void SetVisible(bool visible)
    {
        if (percentageText is not null) percentageText.Visible = visible;
        if (totalDownloadText is not null) totalDownloadText.Visible = visible;
        if (downloadSpeedText is not null) downloadSpeedText.Visible = visible;
        if (fillImage is not null) fillImage.Visible = visible;
    }
}
