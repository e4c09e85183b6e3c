using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game;

/// <summary>Registers the game's scenes with an engine; every host calls this, then loads <see cref="FirstScene"/>.</summary>
public static class GameBoot
{
    public const string FirstScene = "Logo";
    public const string GameScene = "Game";

    /// <summary>Builds the game scene and starts the services with it.</summary>
    internal static void BuildGameScene(Engine engine)
    {
        Scenes.GameScene.Build(engine);
        StartServices();
        Dev.DevPanels.Install(engine);
    }

    /// <summary>
    /// The service layer starts with the game scene: the facade registers the device and logs in as a guest, and
    /// the online parameters are fetched once for the run, so the first lookups can already find them, and the
    /// resource bundle is brought up to date.
    /// </summary>
    static void StartServices()
    {
        // The house ads speak the game's language.
        CorvelAdsTexts.Lookup = key => Ui.Localization.uiText.TryGetValue(key, out var text) ? text : null;
        _ = Singleton<SDKBinding>.Instance;
        _ = Singleton<VornParamManager>.Instance;
        _ = Singleton<SDKBundleUpdate>.Instance;
    }

    public static void Configure(Engine engine)
    {
        Combat.CollisionLayers.Apply();
        engine.Scenes.Register(FirstScene, e => Scenes.LogoScreen.Build(e));
        engine.Scenes.Register(GameScene, BuildGameScene);
    }
}
