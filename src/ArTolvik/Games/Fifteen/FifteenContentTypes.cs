using ArTolvik.Colouring;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Fifteen;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class FifteenContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<GiocoDelQuindici>()
            .Register<GiocoDelQuindiciManager>()
            .Register<Gioco8Cleopatra>()
            .Register<BackgroundSelection>()
            .Register<CustomPhotoPanel>();
}
