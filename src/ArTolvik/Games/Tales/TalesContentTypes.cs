/*
 * Names the component types of the tale pages to a TemplateRegistry in one chain of Register
 * calls, drawing on both ArTolvik.Tales and ArTolvik.Games.Tales.
 */
using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Tales;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class TalesContentTypes
{
    /// <summary>
    /// Returns what the last call in the chain hands back, so callers can chain further.
    /// TrePorcelliniFarfalla is not in the list: TrePorcellinigGiocoFarfalla.Spawn builds it in
    /// code.
    /// </summary>
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<ArTolvik.Tales.TaleManager>()
            .Register<ArTolvik.Tales.TextManager>()
            .Register<ArTolvik.Tales.Greeting>()
            .Register<TaleBlock>()
            .Register<PorkHouse>()
            .Register<BrickPorkHouse>()
            .Register<PorkHouseGame>()
            .Register<PigCollectionGame>()
            .Register<TrePorcellinigGiocoFarfalla>()
            .Register<CleopatraSteps>()
            .Register<HanselGretel>()
            .Register<PyramidGame>()
            .Register<VandrelCharacter>()
            .Register<HologramEffect>()
            .Register<Quadriceps>()
            .Register<HunterShootsParticles>()
            .Register<NewPosition>()
            .Register<OldPosition>()
            .Register<Destroy>();
}
