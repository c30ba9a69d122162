/*
 * Adds the frame's components to a template registry through chained Register calls and returns
 * the chain's result, so a caller can continue it.
 */
using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Frame;

/// <summary>The frame components that downloaded content may name.</summary>
public static class FrameContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<MainGameUIManager>()
            .Register<ScoreMain>()
            .Register<TimingManager>()
            .Register<GameStart>()
            .Register<Quiz>()
            .Register<GameBanner>();
}
