using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Templates;
using ArTolvik.Video;
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>
/// The template registry that downloaded AR content is created through, with the app's content component
/// types allowed. Other subsystems add their own types to <see cref="Registry"/> when the app is wired.
/// </summary>
public static class ArContentTypes
{
    // Each engine has its own registry, so a test that allows an extra type does not allow it for others.
    private static readonly EngineLocal<TemplateRegistry?> PerEngine = new(() => null);

    /// <summary>The current engine's registry.</summary>
    public static TemplateRegistry Registry
    {
        get => RegistryOf(Engine.Ambient);
        set => PerEngine.Value = value;
    }

    /// <summary>The registry of <paramref name="engine"/>, made with the app's types on first use.</summary>
    public static TemplateRegistry RegistryOf(Engine? engine)
    {
        var registry = PerEngine.Get(engine);
        if (registry is null)
        {
            registry = Register(new TemplateRegistry());
            PerEngine.Set(engine, registry);
        }
        return registry;
    }

    /// <summary>
    /// Allows the AR content, video and menu-picture components of this app in <paramref name="target"/>, and the
    /// engine parts that models are made of: renderers, colliders, sounds, animators and particle effects, and the
    /// colouring and model-interaction behaviours.
    /// </summary>
    public static TemplateRegistry Register(TemplateRegistry target)
    {
        target.Register<CustomTrackEvents>()
            .Register<ArObjectHandler>()
            .Register<GameObjectActiveOnTrack>()
            .Register<ArScaleHandler>()
            .Register<ARModeModelSettings>()
            .Register<ContentPositioningBehaviourMediator>()
            .Register<ImageTargetSize>("ImageTarget")
            .Register<AnchorBehaviour>()
            .Register<VideoPlayerDownloader>()
            .Register<VideoPlayerHandler>()
            .Register<QuessaTarvoHandler>()
            .Register<ScrollVideo>()
            .Register<ArItemMenuTextures>()
            .Register<HandlerSearch>()
            .Register<ModelRenderer>()
            .Register<MeshRenderer>()
            .Register<BoxCollider>()
            .Register<SphereCollider>()
            .Register<CapsuleCollider>()
            .Register<MeshCollider>()
            .Register<AudioSource>()
            .Register<Animator>()
            .Register<Easing.MoveEaser>()
            .Register<Easing.ScaleEaser>()
            .Register<ParticleSystem>()
            .Register<Screens.AudioSelector>()
            .Register<Screens.SoundEnabler>()
            .Register<Screens.ToggleOFF>()
            .Register<Screens.RectFit>()
            .Register<Screens.GridSizeAdapter>()
            .Register<Localisation.LanguageObject>()
            .Register<Localisation.MultiLanguageText>()
            .Register<Localisation.MultiLanguageImage>()
            .Register<Localisation.MultiLanguageAudio>()
            .Register<Colouring.SaveToGallery>()
            .Register<FileListDownloadResource>()
            .Register<JpgDownloadResource>()
            .Register<ArModelTargetDatabaseResource>()
            .Register<PageContent.PagePicture>()
            .Register<PageContent.PageSlideshow>()
            .Register<PageContent.PageLabel>()
            .Register<PageContent.NarrationOnPageFound>()
            .Register<PageContent.FollowPlacedModel>()
            .Register<PageContent.RecognisedObjectLink>();
        Colouring.ColouringContentTypes.Register(target);
        Interaction.InteractionContentTypes.Register(target);
        Games.GameContentTypes.Register(target);
        return target;
    }
}
