using System.Globalization;

namespace ArTolvik.Ar;

/// <summary>
/// Which camera the AR view uses: the virtual desk, a webcam by index, or a video file. Written as
/// "virtual", "webcam:N" or "file:PATH", the form the command line and the stored preference share.
/// </summary>
public sealed record ArCameraSourceSetting(ArCameraSourceSetting.SourceKind Kind, int WebcamIndex = 0, string? FilePath = null)
{
    public enum SourceKind
    {
        VirtualDesk = 0,
        Webcam = 1,
        VideoFile = 2,
    }

    public const string PreferenceKey = "camera_source";

    public static ArCameraSourceSetting Virtual { get; } = new(SourceKind.VirtualDesk);

    public static ArCameraSourceSetting Webcam(int index) => new(SourceKind.Webcam, index);

    public static ArCameraSourceSetting File(string path) => new(SourceKind.VideoFile, 0, path);

    /// <summary>Null for anything that is not one of the three forms (a bad stored value is then ignored).</summary>
    public static ArCameraSourceSetting? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (text == "virtual") return Virtual;
        if (text == "webcam") return Webcam(0);
        if (text.StartsWith("webcam:", StringComparison.Ordinal))
        {
            return int.TryParse(text.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 64 ? Webcam(n) : null;
        }
        if (text.StartsWith("file:", StringComparison.Ordinal) && text.Length > 5)
        {
            var path = text[5..];
            return path.IndexOf('\0') >= 0 ? null : File(path);
        }
        return null;
    }

    public override string ToString() => Kind switch
    {
        SourceKind.Webcam => "webcam:" + WebcamIndex.ToString(CultureInfo.InvariantCulture),
        SourceKind.VideoFile => "file:" + FilePath,
        _ => "virtual",
    };
}
