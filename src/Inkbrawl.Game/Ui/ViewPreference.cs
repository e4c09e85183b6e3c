using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The "Classic view" preference: the phone framing of the battle camera instead of the closer desktop one.</summary>
public static class ViewPreference
{
    public const string Key = "ClassicView";

    public static bool Classic => Prefs.GetInt(Key, 0) != 0;

    public static GameCamera.Framing Framing => Classic ? GameCamera.Framing.Classic : GameCamera.Framing.Close;

    public static void SetClassic(bool on)
    {
        Prefs.SetInt(Key, on ? 1 : 0);
        Prefs.Save();
        var camera = GameManager.instance?.gameCamera;
        if (camera != null) camera.framing = Framing;
    }
}
