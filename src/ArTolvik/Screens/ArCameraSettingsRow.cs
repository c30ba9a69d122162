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
    /// Builds the row in a settings card: one pill per camera, two to a line; the chosen one is
    /// highlighted and follows a switch once the new camera runs.
    /// </summary>
    public RectTransform Build(Transform parent)
    {
        var row = UiFactory.CreateRect("CameraSetting", parent);
        var grid = row.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(187, 40);
        grid.Spacing = new System.Numerics.Vector2(8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var lines = (options.Count + 1) / 2;
        Screens.UiKit.Size(row, preferredHeight: lines * 40 + (lines - 1) * 8);
        var pills = new List<(Image Pill, Text Label)>();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var b = Screens.UiKit.Button(row, "Camera" + i, Label(options[i]), () => Choose(index), Screens.UiTheme.Field, Screens.UiTheme.Ink, 14, 12);
            pills.Add(((Image)b.TargetGraphic!, b.GetComponentInChildren<Text>(includeInactive: true)!));
        }
        void Highlight()
        {
            int selected = SelectedIndex;
            for (int i = 0; i < pills.Count; i++)
            {
                if (pills[i].Pill.IsDestroyed) continue;
                var on = i == selected;
                pills[i].Pill.Color = on ? Screens.UiTheme.Primary : Screens.UiTheme.Field;
                pills[i].Label.Color = on ? Screens.UiTheme.OnPrimary : Screens.UiTheme.Ink;
            }
        }
        void Relabel()
        {
            // The language manager outlives scenes: a row that is gone stops listening.
            if (row.IsDestroyed)
            {
                LanguageManager.onRefresh -= Relabel;
                return;
            }
            for (int i = 0; i < pills.Count; i++) pills[i].Label.Value = Label(options[i]);
        }
        Highlight();
        host.SourceSwitched += (_, _) => Highlight();
        LanguageManager.onRefresh += Relabel;
        return row;
    }
}
