/*
 * Registers this folder's component types by chaining Register calls on the caller's registry;
 * GameContentTypes runs it along with the other games' lists.
 */
using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.HeadBumper;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class HeadBumperContentTypes
{
    /// <summary>
    /// Returns what the last Register call gives back; GameContentTypes ignores it and goes on with
    /// its own target.
    /// </summary>
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<HeadBumperGameManager>()
            .Register<UpDownMove>()
            .Register<DestroyHead>()
            .Register<TheMirokinBookGameManager>()
            .Register<HeadSpawnManager>()
            .Register<HeadManager>()
            .Register<HeadPress>()
            .Register<DevilEmojiManager>()
            .Register<HappyEmojiManager>()
            .Register<MirokinSmashGameManager>()
            .Register<NegativitySmashManager>()
            .Register<SmashCount>()
            .Register<GlobeRegionModel>();
}
