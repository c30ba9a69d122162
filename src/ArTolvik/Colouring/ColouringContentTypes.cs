/*
 * Chains one Register call per type on the caller's registry and returns the last call's result,
 * so the caller can go on chaining its own types.
 */
using ArTolvik.Platform.Templates;

namespace ArTolvik.Colouring;

/// <summary>The colouring components that downloaded content may name.</summary>
public static class ColouringContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<RegionCapture>()
            .Register<RegionCaptureSprite>()
            .Register<ArDrawingsHandler>()
            .Register<ArDrawingsExtraContent>()
            .Register<DrawingSurface>()
            .Register<RendererDrawingSurface>();
}
