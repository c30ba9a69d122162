/*
 * Drives one drawing from the page's track events and the overlay's buttons. Awake collects the
 * objects to fade; Start then finds the track events and the panel and subscribes to both.
 * TrackFound registers for the live capture and starts the particles and the fade, while TrackLost
 * ends the capture, the narration and the effect. The button methods act only while the page is
 * tracked. OnDestroy undoes the subscriptions and the registration and destroys the materials.
 */
using System.Collections;
using ArTolvik.Ar;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Colouring;

/// <summary>
/// The 3D content of a colouring page: while the page is tracked the child's colouring is captured live onto
/// the drawing ("_CaptureTex"), a particle effect plays and the drawing's extra objects fade in; the overlay's
/// buttons play spoken extras in the chosen language and show the background or the quiz.
/// </summary>
public class ArDrawingsHandler : Component
{
    public const string CaptureTextureProperty = "_CaptureTex";

    /// <summary>Seconds the fade waits at alpha 0 after the page is found.</summary>
    public const float FadeDelaySeconds = 1.25f;

    /// <summary>
    /// One material slot of a renderer with the alpha it has when fully shown. ApplyFade multiplies
    /// that alpha by Fade, so 1 at a Fade of 0.25 gives 0.25.
    /// </summary>
    public sealed record MaterialOriginalAlpha(IDrawingSurface renderer, int materialIndex, float originalAlpha);

    public IDrawingSurface? arRenderer;
    public ParticleSystem? particles;
    public GameObject? AnimationsRoot;
    public GameObject? fadeObjectsRoot;
    public GameObject? backgroundObject;
    public GameObject? quizObject;
    public float fadeSpeed = 0.5f;
    /// <summary>
    /// Setting this plays the found effect without a tracked page; Update clears it first, so the
    /// effect runs once per setting.
    /// </summary>
    public bool test;
    public INarrationSelector? curiosityAudios;
    public INarrationSelector? dietAudios;
    public INarrationSelector? sizeAudios;
    public INarrationSelector? vocalizationAudios;
    public CustomTrackEvents? trackEvents;
    public Routine? fadeRoutine;
    public IFadeGroup[] canvasGroups = Array.Empty<IFadeGroup>();
    public IDrawingSurface[] fadeRenderers = Array.Empty<IDrawingSurface>();
    public ParticleSystem[] fadeParticles = Array.Empty<ParticleSystem>();
    public MaterialOriginalAlpha[] fadeMaterials = Array.Empty<MaterialOriginalAlpha>();
    /// <summary>
    /// Runs parallel to fadeParticles by index; null marks a particle system without a colour
    /// gradient, which ApplyFade passes over.
    /// </summary>
    public Gradient?[] particlesGradients = Array.Empty<Gradient?>();

    /// <summary>
    /// The panel that Start subscribed to, kept so that OnDestroy leaves that same one even if
    /// Instance has changed by then.
    /// </summary>
    private ArDrawingsExtraContent? listenedPanel;
    /// <summary>
    /// Set only while RegionCapture holds a registration that it accepted from this drawing; null
    /// means there is nothing to unregister.
    /// </summary>
    private string? captureId;
    private ArCamera.RenderTextureDelegate? captureCallback;

    /// <summary>The fade's current alpha (0 hidden, 1 shown).</summary>
    public float Fade { get; private set; }

    protected override void Awake()
    {
        arRenderer ??= GetComponentInChildren<IDrawingSurface>(includeInactive: true);
        if (fadeObjectsRoot is null)
        {
            Log.Warning($"Fade objects not present! ({GameObject.Name})");
            return;
        }
        fadeRenderers = fadeObjectsRoot.GetComponentsInChildren<IDrawingSurface>(includeInactive: true);
        fadeParticles = fadeObjectsRoot.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        canvasGroups = fadeObjectsRoot.GetComponentsInChildren<IFadeGroup>(includeInactive: true);
        // These gradients keep the unfaded alphas. ApplyFade replaces the live gradient on each
        // step, so scaling the live one would compound, and after a step at Fade 0 it could not
        // rise again.
        particlesGradients = fadeParticles.Select(p => p.ColorOverLifetime is { } g ? new Gradient(g.ColorKeys, g.AlphaKeys) : null).ToArray();
        var materials = new List<MaterialOriginalAlpha>();
        foreach (var r in fadeRenderers)
            for (int i = 0; i < r.MaterialCount; i++) materials.Add(new MaterialOriginalAlpha(r, i, 1f));
        fadeMaterials = materials.ToArray();
    }

    protected override void Start()
    {
        // Content templates add the model's renderer after this component, so look again now; a bare model
        // gets a surface over its "Drawing" material.
        arRenderer ??= GetComponentInChildren<IDrawingSurface>(includeInactive: true);
        if (arRenderer is null && GetComponentInChildren<ModelRenderer>(includeInactive: true) is { } model)
            arRenderer = (IDrawingSurface)model.GameObject.AddComponent(new RendererDrawingSurface());
        trackEvents = CustomTrackEvents.FindAbove(GameObject);
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += TrackFound;
            trackEvents.OnTrackLost += TrackLost;
        }
        if (ArDrawingsExtraContent.Instance is { } panel)
        {
            panel.Listen(this, true);
            listenedPanel = panel;
        }
        // The starting state is quiz hidden and animations shown. The overload with a parameter is
        // used because it does not ask whether the page is tracked.
        SetQuiz(false);
    }

    protected override void Update()
    {
        if (!test) return;
        test = false;
        PlayFoundEffect();
    }

    public void TrackFound()
    {
        var handler = GetComponentInParent<ArObjectHandler>();
        // A page found again without being lost in between keeps its registration instead of
        // asking for a second one.
        if (RegionCapture.Instance is { } capture && captureId is null)
        {
            // The image target's name comes first, then the name of the handler's object, then
            // that of the track events' object. TrackLost must unregister with the same id, so the
            // one used is stored.
            var id = handler?.ImageTarget?.TargetName ?? handler?.GameObject.Name ?? trackEvents?.GameObject.Name;
            captureCallback ??= CameraCaptured;
            var tracked = handler?.Transform ?? trackEvents?.Transform;
            // The id is stored only on success, so a refused registration is tried again the next
            // time the page is found.
            if (capture.RegisterForCapture(id, tracked, captureCallback)) captureId = id;
        }
        PlayFoundEffect();
    }

    private void PlayFoundEffect()
    {
        if (particles is null) return;
        particles.Play();
        // A second fade next to a running one would fight over the same objects and flicker.
        if (fadeRoutine is not null) StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(FadeRoutine());
    }

    public void TrackLost()
    {
        if (captureId is not null)
        {
            // Only our own registration: a refused duplicate must not end another drawing's capture.
            RegionCapture.Instance?.UnregisterForCapture(captureId, captureCallback!);
            captureId = null;
        }
        try
        {
            dietAudios!.StopAll();
            curiosityAudios!.StopAll();
            sizeAudios!.StopAll();
            vocalizationAudios!.StopAll();
        }
        catch (Exception)
        {
            Log.Warning($"sounds missing ({GameObject.Name})");
        }
        if (particles is not null)
        {
            // The fade is stopped before the particles so that it does not go on while the page is
            // out of view. Fade keeps the value it reached, and the next FadeRoutine sets it back
            // to 0.
            if (fadeRoutine is not null) StopRoutine(fadeRoutine);
            fadeRoutine = null;
            particles.Stop();
        }
    }

    public void CameraCaptured(Texture2D captured) => arRenderer?.SetTexture(CaptureTextureProperty, captured);

    /// <summary>
    /// Hides everything first, so that nothing shows during the delay, then raises Fade by
    /// fadeSpeed per second. At the default 0.5 the rise takes 2 seconds, so the objects are fully
    /// shown about 3.25 seconds after the start.
    /// </summary>
    private IEnumerator FadeRoutine()
    {
        Fade = 0;
        var colour = (arRenderer?.Color ?? Color.White).WithAlpha(0);
        ApplyFade(colour);
        yield return new WaitForSeconds(FadeDelaySeconds);
        while (Fade < 0.999f)
        {
            Fade = MathF.Min(1f, Fade + Time.DeltaTime * fadeSpeed);
            colour = colour.WithAlpha(Fade);
            ApplyFade(colour);
            yield return null;
        }
        // The loop may end just below 1, so the exact end value is applied once more. Clearing
        // fadeRoutine tells PlayFoundEffect that there is no running fade to stop.
        Fade = 1;
        ApplyFade(colour.WithAlpha(1));
        fadeRoutine = null;
    }

    /// <summary>
    /// The colour goes to the main drawing only; the groups, materials and particles read Fade, so
    /// the caller must set Fade before calling.
    /// </summary>
    private void ApplyFade(Color colour)
    {
        if (arRenderer is not null) arRenderer.Color = colour;
        foreach (var g in canvasGroups) g.Alpha = Fade;
        foreach (var m in fadeMaterials)
            m.renderer.SetMaterialColor(m.materialIndex, m.renderer.GetMaterialColor(m.materialIndex).WithAlpha(m.originalAlpha * Fade));
        for (int i = 0; i < fadeParticles.Length && i < particlesGradients.Length; i++)
        {
            if (particlesGradients[i] is not { } g) continue;
            // Each alpha key is scaled from its stored value: 0.8 at a Fade of 0.5 becomes 0.4.
            fadeParticles[i].ColorOverLifetime = new Gradient(g.ColorKeys, g.AlphaKeys.Select(k => k with { Alpha = k.Alpha * Fade }));
        }
    }

    public void PlayCuriosityAudio() => Narrate(curiosityAudios);
    public void PlayDietAudio() => Narrate(dietAudios);
    public void PlaySizeAudio() => Narrate(sizeAudios);
    public void PlayVocalization() => Narrate(vocalizationAudios);

    /// <summary>
    /// Works as a toggle: a tap while this selector plays stops it, and a tap while it is silent
    /// starts it. The check also fails when there are no track events, so nothing is spoken then.
    /// </summary>
    private void Narrate(INarrationSelector? selector)
    {
        if (trackEvents is not { Tracking: true } || selector is null) return;
        // The scene's language menu speaks for the panel when there is no panel, so that the narration follows
        // the language the user chose; without either, the books' own language.
        var selection = ArDrawingsExtraContent.Instance?.languageSelection ?? LanguageSelection.Instance;
        var language = selection?.CurrentSelectedLanguage ?? LanguageCodes.Italian;
        if (selector.IsPlaying())
        {
            selector.StopAll();
            return;
        }
        // The other narrations are silenced first, so that two of them do not speak over each
        // other.
        foreach (var s in new[] { curiosityAudios, dietAudios, sizeAudios, vocalizationAudios }) s?.StopAll();
        selector.PlayAudio(language);
    }

    public void SetBackground()
    {
        if (trackEvents is not { Tracking: true }) return;
        quizObject?.SetActive(false);
        if (backgroundObject is null) return;
        backgroundObject.SetActive(!backgroundObject.ActiveSelf);
        // ActiveSelf is read after the switch above, so the animations take the opposite of the
        // background's new state: background just shown, animations hidden.
        AnimationsRoot?.SetActive(!backgroundObject.ActiveSelf);
    }

    /// <summary>
    /// Unlike the background button this is no toggle: a second tap leaves the quiz shown. The
    /// background is hidden because the two take turns.
    /// </summary>
    public void SetQuiz()
    {
        if (trackEvents is not { Tracking: true }) return;
        SetQuiz(true);
        backgroundObject?.SetActive(false);
    }

    public void SetQuiz(bool val)
    {
        quizObject?.SetActive(val);
        AnimationsRoot?.SetActive(!val);
    }

    protected override void OnDestroy()
    {
        if (captureId is not null) RegionCapture.Instance?.UnregisterForCapture(captureId, captureCallback!);
        captureId = null;
        // The list has one entry per material slot, so a renderer with three materials appears
        // three times; Distinct makes it one call.
        foreach (var m in fadeMaterials.Select(m => m.renderer).Distinct()) m.DestroyMaterials();
        arRenderer?.DestroyMaterials();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound -= TrackFound;
            trackEvents.OnTrackLost -= TrackLost;
        }
        listenedPanel?.Listen(this, false);
    }
}
