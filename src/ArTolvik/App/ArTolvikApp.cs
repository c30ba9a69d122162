using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The app's entry point for a host: registers the start scene and the main scene and loads the start
/// scene, which hands over to the main scene one frame later.
/// </summary>
public static class ArTolvikApp
{
    public const int InitializationSceneIndex = 0;
    public const int MainSceneIndex = 1;

    /// <summary>The current engine's main scene parts once it was built; null before.</summary>
    public static MainSceneBuilder.Result? Current => ArTolvikContext.Current.Scene;

    /// <summary>Raised each time the current engine's main scene was built.</summary>
    public static event Action<MainSceneBuilder.Result>? MainSceneBuilt
    {
        add => ArTolvikContext.Current.MainSceneBuilt += value;
        remove => ArTolvikContext.Current.MainSceneBuilt -= value;
    }

    /// <summary>Registers both scenes and loads the start scene.</summary>
    public static void Build(Engine engine, AppStartOptions options)
    {
        Register(engine, options);
        engine.Scenes.LoadSceneNow(InitializationSceneIndex);
    }

    /// <summary>Registers both scenes; the host loads scene 0 when it is ready.</summary>
    public static void Register(Engine engine, AppStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.MakeCurrent();
        var context = ArTolvikContext.Of(engine);
        context.Scene = null;

        if (options.Language is { } code && !LanguageManager.ApplyLanguageOption(code))
            Log.Warning($"language option '{code}' is not one of IT, EN, FR, DE, ES");
        context.Location = new SimulatedLocationService(options.Location);

        engine.Scenes.Register(InitializationSceneIndex, "InitializationScene", _ =>
        {
            // The splash is drawn from the first frame on; the main scene, built one frame later, shows the same picture.
            SplashScreen.Build(null, options.IsKids, out CanvasGroup _);
            new GameObject("InitializationScene").AddComponent<InitializationScene>();
        });
        engine.Scenes.Register(MainSceneIndex, "Main", _ => BuildMain(engine, options));
    }

    private static void BuildMain(Engine engine, AppStartOptions options)
    {
        var result = new MainSceneBuilder(options).Build();
        var main = result.Main;
        var wired = options.ConfigureMain?.Invoke(main) ?? false;
        if (!wired)
        {
            // Without an AR layer the start-up goes on as if it had initialised.
            main.StartRoutine(ArLayerStandIn(main));
        }
        if (options.ScriptText is { } script)
        {
            var player = new GameObject("ScriptPlayer").AddComponent<ScriptPlayer>();
            player.Load(script);
            if (options.Screenshot is { } shot) player.Screenshot += shot;
            if (options.ScriptFinished is { } done) player.Finished += done;
        }
        var context = ArTolvikContext.Of(engine);
        context.Scene = result;
        context.RaiseMainSceneBuilt(result);
    }

    private static System.Collections.IEnumerator ArLayerStandIn(MainAppHandler main)
    {
        yield return null;
        main.ArEngineInitialized(0);
    }
}
