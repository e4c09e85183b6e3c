using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Dev;

/// <summary>The developer panels of the game scene, hidden from players: F2 tuning, F3 service test.</summary>
public static class DevPanels
{
    public const Key ServiceTestKey = Key.F3;

    public static void Install(Engine engine)
    {
        TuningPanel.Build(engine);
        new GameObject(engine, "DevPanels").AddComponent<ServiceTestPanelKey>();
    }
}

/// <summary>Creates the service test panel on the first press of its key, and shows or hides it after that.</summary>
public sealed class ServiceTestPanelKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(DevPanels.ServiceTestKey)) return;
        if (!Singleton<TestSDK>.HasInstance)
        {
            _ = Singleton<TestSDK>.Instance;
            return;
        }
        var panel = Singleton<TestSDK>.Instance.gameObject;
        panel.SetActive(!panel.activeSelf);
    }
}
