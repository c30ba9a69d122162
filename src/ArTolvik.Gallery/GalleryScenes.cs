using ArTolvik.Platform;

namespace ArTolvik.Gallery;

/// <summary>The visual test scenes by name, for the desktop's --scene option, the window tests and the benchmarks.</summary>
public static class GalleryScenes
{
    private static readonly (string Name, Action<Scene> Build)[] Scenes =
    [
        (UiGallery.SceneName, UiGallery.Build),
        (StorePageScene.SceneName, StorePageScene.Build),
        (BottomBarScene.SceneName, BottomBarScene.Build),
        (DialogsScene.SceneName, DialogsScene.Build),
    ];

    public static IReadOnlyList<string> Names { get; } = Scenes.Select(s => s.Name).ToArray();

    /// <summary>The builder of a scene, or null for an unknown name.</summary>
    public static Action<Scene>? Find(string name) => Scenes.FirstOrDefault(s => s.Name == name).Build;
}
