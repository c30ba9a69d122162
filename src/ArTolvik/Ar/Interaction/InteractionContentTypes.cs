/*
 * Adds this namespace's content behaviours to a TemplateRegistry in one chain, each Register call
 * supplying the registry for the next.
 */
using ArTolvik.Platform.Templates;

namespace ArTolvik.Ar.Interaction;

/// <summary>The model behaviours that downloaded content may name.</summary>
public static class InteractionContentTypes
{
    /// <summary>
    /// A new behaviour needs its own entry here; a subclass is listed beside its base, as
    /// RotationScriptImproved is with RotationScript.
    /// </summary>
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<RotateObjectWithDrag>()
            .Register<RotateOverTime>()
            .Register<ObjectRotationAcceleration>()
            .Register<RotationScript>()
            .Register<RotationScriptImproved>()
            .Register<AutoRotate>()
            .Register<ModelAsAButton>()
            .Register<ColliderAsButton>()
            .Register<DisableModels>()
            .Register<ShowOnTap>()
            .Register<AnimationEnabled>()
            .Register<AnimationEndActivator>()
            .Register<AnimManager>()
            .Register<PlayAudioFromAnimation>();
}
