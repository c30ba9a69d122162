/*
 * Keeps a row of models in step with CurrentText: Start writes StartText, then Update copies in
 * the text of the open keyboard and, when it differs from builtText, has Refresh3DString empty the
 * holder and place new copies of the database's models. A refresh ends in ChangeColor, which the
 * picker's listener calls too, so the chosen colour outlives a rebuild. Opening the keyboard
 * closes the picker and the other way round. Awake has to run before Start, because it may build
 * the panel and scaler that Start fits to the display.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>
/// Writes a line of 3D character models on the page: the child types it with the on-screen keyboard and
/// colours it with the colour picker. The line is centred on its holder whatever its length; characters without
/// a model are left out and a blank only adds a little room.
/// </summary>
public sealed class ModelCharacterManager : Component
{
    public const string StartText = "Hello World!";
    public const string WriteKey = "text3d_write";
    public const string ColourKey = "text3d_colour";
    public const string TitleKey = "text3d_title";

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public ModelCharacterDatabase? modelCharacterDatabase;
    public Transform? horizontalHolder;
    public GameObject? logo;
    public RectTransform? mainPanel;
    public CanvasScaler? scaler;
    public ColorPicker? colorPicker;
    public GameObject? editButton;
    public GameObject? changeColorButton;
    public float charSpacing = 1f;
    public float spaceWidth = 0.015f;
    public OnScreenKeyboard? currentOpenKeyboard;
    public Color currentColor = Color.White;
    public Platform.Audio.AudioSource? typeSound;
    public Platform.Audio.AudioSource? paintSound;

    /// <summary>
    /// The text of the last refresh; Update compares CurrentText with it, so models are remade only
    /// when the text changes.
    /// </summary>
    private string builtText = string.Empty;
    private Action? releaseBack;

    /// <summary>
    /// Setting this only stores the text, and the row follows at the next Update. Start replaces
    /// whatever was set before it with StartText.
    /// </summary>
    public string CurrentText { get; set; } = string.Empty;

    /// <summary>The width of the line last built, before centring (the holder sits at minus half of it).</summary>
    public float LineWidth { get; private set; }

    /// <summary>The models placed for the line last built, in order.</summary>
    public IReadOnlyList<GameObject> PlacedModels => placed;

    private readonly List<GameObject> placed = new();

    protected override void Awake()
    {
        if (mainPanel is null) BuildScreen();
        releaseBack = GameBackKey.Register(this, Back);
    }

    protected override void Start()
    {
        currentColor = Color.White;
        CurrentText = StartText;
        Refresh3DString(CurrentText);
        try
        {
            if (ArUiTools.Instance is { } tools)
            {
                if (scaler is not null) tools.ScaleCanvas(scaler);
                if (mainPanel is not null) tools.FitRectTransformInDrawableArea(mainPanel);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // A failed fit is only logged, so Start still goes on to put the picker and buttons in
            // their opening state.
            Log.Info(e.Message);
        }
        CloseColorChange();
    }

    protected override void OnDestroy() => releaseBack?.Invoke();

    protected override void Update()
    {
        if (currentOpenKeyboard is { } keyboard)
        {
            // Text is read only while the keyboard is visible, so after it closes CurrentText
            // keeps the last text read. The other branch then brings back the edit button and
            // drops the reference, which also ends the typing sound.
            if (keyboard.Visible) CurrentText = keyboard.Text;
            else if (keyboard.CurrentStatus != OnScreenKeyboard.Status.Visible || keyboard.IsDestroyed)
            {
                editButton?.SetActive(true);
                currentOpenKeyboard = null;
            }
        }
        if (CurrentText != builtText)
        {
            if (currentOpenKeyboard is not null) typeSound?.Play();
            Refresh3DString(CurrentText);
        }
    }

    /// <summary>Escape closes the keyboard or the colour picker before it leaves the AR view.</summary>
    private bool Back()
    {
        // One press closes one thing, the keyboard first; true reports the press as used, false
        // that nothing was open here.
        if (currentOpenKeyboard is { Visible: true } keyboard)
        {
            keyboard.Cancel();
            return true;
        }
        if (colorPicker is { GameObject.ActiveSelf: true })
        {
            CloseColorChange();
            return true;
        }
        return false;
    }

    public void Refresh3DString(string newString)
    {
        newString ??= string.Empty;
        // Recorded before the holder check: without a holder Update would otherwise see a
        // difference and call this again on every frame.
        builtText = newString;
        placed.Clear();
        if (horizontalHolder is null) return;
        // The list is copied because destroying a child changes Children. Removal is immediate so
        // that the old models are gone before the new ones are placed and ChangeColor walks the
        // holder.
        foreach (var child in horizontalHolder.Children.ToList()) DestroyImmediate(child.GameObject);
        var x = 0f;
        foreach (var character in newString)
        {
            if (char.IsWhiteSpace(character))
            {
                // A blank adds spaceWidth alone, without charSpacing, and puts nothing in placed,
                // so indexes there do not match those of the text.
                x += spaceWidth;
                continue;
            }
            var properties = modelCharacterDatabase?.GetModelCharacter(character);
            if (properties is null) continue;
            var copy = ModelCopy.Of(properties.GameObject, horizontalHolder);
            // The model's own offset is kept and only x is added, so a character set lower or
            // higher in the database stays so in the row.
            copy.Transform.LocalPosition = properties.Transform.LocalPosition + new Vector3(x, 0, 0);
            // The model's own rotation applies first, then the half turn about the holder's
            // vertical axis.
            copy.Transform.LocalRotation = HalfTurn * properties.Transform.LocalRotation;
            copy.SetActive(true);
            placed.Add(copy);
            // A mesh width is measured once, on the first copy that has its meshes.
            if (properties.useMeshBounds && properties.meshWidth <= 0) properties.meshWidth = CharModelProperties.MeshWidthOf(copy);
            // Has to follow the measuring above, since Width reads meshWidth for models that use
            // mesh bounds.
            x += properties.Width + charSpacing;
        }
        LineWidth = x;
        var p = horizontalHolder.LocalPosition;
        // x includes the spacing after the last character. With widths 0.02 and 0.03 and a spacing
        // of 0.01, the second model is placed at 0.03, x ends at 0.07 and the holder moves to
        // -0.035.
        horizontalHolder.LocalPosition = new Vector3(-x / 2, p.Y, p.Z);
        ChangeColor(currentColor);
    }

    public void ChangeColor(Color newColor)
    {
        // Stored even when there is no holder, so that the next refresh and the next opening of
        // the picker use it.
        currentColor = newColor;
        if (horizontalHolder is null) return;
        foreach (var renderer in horizontalHolder.GetComponentsInChildren<MeshRenderer>(true))
            renderer.Material.Color = newColor;
    }

    public void OpenEditing()
    {
        if (currentOpenKeyboard is { Visible: true }) return;
        // The keyboard and the picker would cover each other: one at a time.
        if (colorPicker is { GameObject.ActiveSelf: true }) CloseColorChange();
        var parent = mainPanel ?? GetComponentInChildren<Canvas>()?.RectTransform;
        if (parent is null) return;
        currentOpenKeyboard = OnScreenKeyboard.Open(parent, CurrentText);
        // Stays hidden until Update finds the keyboard closed.
        editButton?.SetActive(false);
    }

    public void OpenColorChange()
    {
        if (currentOpenKeyboard is { Visible: true } keyboard) keyboard.Done();
        changeColorButton?.SetActive(false);
        // The picker stands where the title is.
        logo?.SetActive(false);
        if (colorPicker is not null)
        {
            // Set without notifying, because the listener added in BuildScreen would play the
            // paint sound though no colour was picked.
            colorPicker.SetColorWithoutNotify(currentColor);
            colorPicker.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Shared by Start, Back, OpenEditing and the picker's own closing event; it only sets active
    /// states, so calling it with the picker already closed changes nothing.
    /// </summary>
    public void CloseColorChange()
    {
        changeColorButton?.SetActive(true);
        logo?.SetActive(true);
        colorPicker?.GameObject.SetActive(false);
    }

    /// <summary>The writer's screen over the AR view: title, write and colour buttons, and the colour picker.</summary>
    private void BuildScreen()
    {
        var canvas = GameUi.Overlay("Text3DOverlay", Transform);
        scaler = canvas.GetComponent<CanvasScaler>();
        mainPanel = UiKit.Stretched(canvas.Transform, "MainPanel");
        var title = GameUi.Card(mainPanel, "Logo", new Vector2(1, 1), new Vector2(300, 76), new Vector2(-24, -24), GameUi.Yellow, 30);
        var titleText = GameUi.KeyLabel(title.Transform, "Title", TitleKey, 30, GameUi.Ink);
        titleText.RectTransform.Stretch(10, 0, 10, 0);
        logo = title.GameObject;
        var write = GameUi.KeyButton(mainPanel, "EditButton", WriteKey, OpenEditing, GameUi.Blue, new Vector2(0, 1), new Vector2(230, 90), new Vector2(24, -24), 30);
        editButton = write.GameObject;
        var colour = GameUi.KeyButton(mainPanel, "ChangeColorButton", ColourKey, OpenColorChange, GameUi.Purple, new Vector2(0, 1), new Vector2(230, 90), new Vector2(270, -24), 30);
        changeColorButton = colour.GameObject;
        colorPicker = ColorPicker.Create(mainPanel, currentColor);
        // Each change recolours the row at once, while the picker is still open; closing it has
        // nothing left to apply.
        colorPicker.OnColorChanged.AddListener(c =>
        {
            ChangeColor(c);
            paintSound?.Play();
        });
        colorPicker.OnClosed.AddListener(CloseColorChange);
    }
}
