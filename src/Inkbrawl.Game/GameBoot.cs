using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game;

/// <summary>Registers the game's scenes with an engine; every host calls this, then loads <see cref="FirstScene"/>.</summary>
public static class GameBoot
{
    public const string FirstScene = "Logo";
    public const string GameScene = "Game";

    /// <summary>Builds the game scene; tests may put a smaller scene in its place.</summary>
    public static Action<Engine> BuildGameScene { get; set; } = engine =>
    {
        Content.GameScene.Build(engine);
        StartServices();
        Content.DevPanels.DevPanels.Install(engine);
    };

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
        engine.Scenes.Register(FirstScene, e => Content.Ui.LogoScreen.Build(e));
        engine.Scenes.Register(GameScene, e => BuildGameScene(e));
        Content.Ui.MenuShowcase.Register(engine);
        Content.Equipment.EquipmentShowcase.Register(engine);
    }
}
