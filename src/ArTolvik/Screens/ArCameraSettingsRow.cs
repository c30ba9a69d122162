using System.Globalization;
using ArTolvik.Localisation;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// The settings-page row that picks the AR camera: the virtual desk, the first webcams, and the video
/// file when one is known. Choosing an entry switches the camera at once and remembers it.
/// </summary>
public sealed class ArCameraSettingsRow
{
    private readonly ArCameraSessionHost host;
    private readonly List<ArCameraSourceSetting> options = new();

    public ArCameraSettingsRow(ArCameraSessionHost host, int webcams = 2, string? videoFile = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        options.Add(ArCameraSourceSetting.Virtual);
        for (int i = 0; i < Math.Max(0, webcams); i++) options.Add(ArCameraSourceSetting.Webcam(i));
        var file = videoFile ?? (host.Current.Kind == ArCameraSourceSetting.SourceKind.VideoFile ? host.Current.FilePath : null);
        if (!string.IsNullOrEmpty(file)) options.Add(ArCameraSourceSetting.File(file));
        if (!options.Contains(host.Current)) options.Add(host.Current);
    }

    public string TitleKey => "ui_camera";

    public string Title => LanguageManager.GetText(TitleKey);

    public IReadOnlyList<ArCameraSourceSetting> Options => options;

    public int SelectedIndex => options.IndexOf(host.Current);

    public bool IsSwitching => host.IsSwitching;

    /// <summary>The text of an entry in the current language.</summary>
    public static string Label(ArCameraSourceSetting option) => option.Kind switch
    {
        ArCameraSourceSetting.SourceKind.Webcam => string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText("ui_camera_webcam"), option.WebcamIndex),
        ArCameraSourceSetting.SourceKind.VideoFile => string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText("ui_camera_file"), Path.GetFileName(option.FilePath)),
        _ => LanguageManager.GetText("ui_camera_virtual"),
    };

    public IEnumerable<string> Labels => options.Select(Label);

    public bool Choose(int index)
    {
        if (index < 0 || index >= options.Count) return false;
        return host.SwitchSource(options[index]);
    }

    /// <summary>
    /// Builds the row under a settings card: the title, then one button per camera; the chosen one is
    /// highlighted and follows a switch once the new camera runs.
    /// </summary>
    public RectTransform Build(Transform parent)
    {
        var row = UiFactory.CreateRect("CameraSetting", parent);
        UiFactory.Size(row, -1, 56, 1);
        UiFactory.AddLayout<HorizontalLayoutGroup>(row, 10, alignment: TextAnchor.MiddleLeft);
        var title = UiFactory.CreateText("Title", row, Title, 18, ArBottomBarLayout.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        UiFactory.Size(title, 140, 44);
        var buttons = new List<Image>();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var b = ArBottomBarLayout.ButtonWith(row, "Camera" + i, Label(options[i]), 170, 44, () => Choose(index), fontSize: 16);
            buttons.Add(b.GetComponent<Image>()!);
        }
        void Highlight()
        {
            int selected = SelectedIndex;
            for (int i = 0; i < buttons.Count; i++)
                buttons[i].Color = i == selected ? new Color(0.86f, 0.89f, 0.99f, 1f) : ArBottomBarLayout.Chip;
        }
        Highlight();
        host.SourceSwitched += (_, _) => Highlight();
        return row;
    }
}
