/*
 * Checks two things that change the battle camera: the classic view switch and a banner along the
 * bottom edge. The first test flips the switch through the settings panel, compares the stored
 * preference with the camera's framing, and repeats this in a second scene on the same folder. The
 * second installs a FakeBanner on the SDKBinding singleton and follows camera and buttons as it is
 * shown and hidden.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Ui;

/// <summary>The battle view's switch in the settings and the room kept for a shown banner.</summary>
public sealed class ViewSettingsTests
{
    [Fact]
    public void Classic_view_is_off_at_first_and_switching_it_on_saves_it_and_gives_the_camera_the_phone_framing()
    {
        using var dir = new TempFolder("view");
        using (var m = new MenuScene(dataDir: dir))
        {
            Assert.Equal(GameCamera.Framing.Close, m.scene.GameCamera.framing);
            m.Click(m.Menu.settingBtn!);
            m.host.Step();
            var s = m.Setting;
            Assert.True(s.classicViewOffTgl!.isOn);
            Assert.False(s.classicViewOnTgl!.isOn);
            m.Click(s.classicViewOnTgl);
            // The view is kept in Prefs, with 1 for classic and 0 for close, and the framing
            // follows within the same click.
            Assert.Equal(1, Prefs.GetInt(ViewPreference.Key));
            Assert.Equal(GameCamera.Framing.Classic, m.scene.GameCamera.framing);
        }
        using (var m = new MenuScene(dataDir: dir))
        {
            // Checked before the panel is opened, so the stored choice must already have been
            // applied while the scene started.
            Assert.Equal(GameCamera.Framing.Classic, m.scene.GameCamera.framing);
            m.Click(m.Menu.settingBtn!);
            m.host.Step();
            Assert.True(m.Setting.classicViewOnTgl!.isOn);
            m.Click(m.Setting.classicViewOffTgl!);
            Assert.Equal(0, Prefs.GetInt(ViewPreference.Key));
            Assert.Equal(GameCamera.Framing.Close, m.scene.GameCamera.framing);
        }
    }

    [Fact]
    public void While_the_banner_shows_the_world_and_the_menus_sit_above_its_strip()
    {
        using var m = new MenuScene();
        var banner = new FakeBanner { height = 96 };
        Singleton<SDKBinding>.Instance.bannerAdsManager = banner;
        var camera = m.scene.GameCamera.mainCamera!;
        var buttons = new[] { m.Menu.arsenalBtn!, m.scene.StartButton };
        // The start button is made visible by hand so that its place can be checked together with
        // the Arsenal button's.
        m.scene.StartButton.gameObject.SetActive(true);
        Assert.True(camera.fullScreen);
        // Without room kept, the strip would cover the Arsenal button.
        Assert.True(buttons[0].rectTransform.GetScreenRect().y < 96f);

        Singleton<SDKBinding>.Instance.ShowBanner();
        // Camera and layout are checked after a frame has passed, both when the banner appears and
        // when it goes.
        m.host.Step();
        // Screen rectangles count y from the bottom edge: a 96 pixel strip on a 1280 by 720 screen
        // leaves 720 - 96 = 624 pixels, starting at y 96.
        Assert.Equal(new Rect(0, 96, 1280, 624), camera.pixelRect);
        foreach (var b in buttons)
            Assert.True(b.rectTransform.GetScreenRect().y >= 96f, b.name + " reaches into the banner");
        // A press just above the strip reaches the Arsenal button laid out there.
        var r = m.Menu.arsenalBtn!.rectTransform.GetScreenRect();
        // Moving up must not push the button past the top of the 720 pixel screen.
        Assert.True(r.yMax <= 720f);
        // Touches are given in full-screen pixels, so this fails if the layout is shifted but the
        // hit test is not.
        m.Click(m.Menu.arsenalBtn!);
        Assert.True(m.Menu.arsenal!.activeSelf);

        Singleton<SDKBinding>.Instance.HideBanner();
        m.host.Step();
        Assert.True(camera.fullScreen);
    }
}
