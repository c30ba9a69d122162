using System.Collections;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>The start scene's only component: hands over to the main scene one frame later.</summary>
public class InitializationScene : Component
{
    public int mainSceneIndex = ArTolvikApp.MainSceneIndex;

    protected override void Start() => StartRoutine(LoadMain());

    private IEnumerator LoadMain()
    {
        yield return null;
        GameObject.Engine.Scenes.LoadScene(mainSceneIndex);
    }
}
