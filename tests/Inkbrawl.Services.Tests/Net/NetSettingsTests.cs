/*
 * Checks how NetSettings gets its values and how they become request addresses. The first test
 * writes a settings resource and a machine file, reloads SDKData, builds the settings and reads
 * ParamsDefine while they are in use. The second derives the addresses from one server and checks
 * the scope that Use opens.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Net;

public class NetSettingsTests
{
    [Fact]
    public void The_build_settings_come_from_the_settings_files_and_name_the_addresses()
    {
        using var host = TestEngine.Start();
        host.Engine.Resources.SetText(SDKData.SettingsResourcePath, """{ "APP_ID": "42", "HALVEK_KEY": "0123456789abcdef0123456789abcdef" }""");
        File.WriteAllText(Path.Combine(host.Engine.DataPath, SDKData.MachineFileName), """
            { "GAME_SERVICE_URL": "http://127.0.0.1:7001/", "PARAMS_SERVER_URL": "http://127.0.0.1:7002",
              "GAME_UPDATE_BOUNDLE": "http://127.0.0.1:7003/gameupdate/inkbrawl/resource/", "APP_NAME": "Inkbrawl" }
            """);
        // Both sources must be written before this call, as FromBuild takes its values from what
        // is loaded here.
        SDKData.Reload();
        var s = NetSettings.FromBuild();
        Assert.Equal("42", s.AppId);
        Assert.Equal("42", s.GamePlatformId);
        Assert.Equal("Inkbrawl", s.GameName);
        // The slash at the end of the configured address is dropped, so that adding /app/v1 below
        // gives no double slash.
        Assert.Equal("http://127.0.0.1:7001", s.GameServiceUrl);
        using var _ = NetSettings.Use(s);
        Assert.Equal("http://127.0.0.1:7002/gameserver/app/v1/gameParam/0123456789abcdef0123456789abcdef", ParamsDefine.VORNPARAMS_URL);
        Assert.Equal("http://127.0.0.1:7001/app/v1/member/register", ParamsDefine.VORNSERVER_URL_LOGIN);
        Assert.Equal(ParamsDefine.VORNSERVER_URL_REGISTER, ParamsDefine.VORNSERVER_URL_GAME);
        Assert.Equal("http://127.0.0.1:7003/gameupdate/inkbrawl/resource/", s.BundleUpdateUrl);
    }

    [Fact]
    public void One_development_server_plays_all_three_roles_and_scoped_settings_reach_worker_threads()
    {
        var s = new NetSettings().WithServer("http://127.0.0.1:5080/");
        Assert.Equal(("http://127.0.0.1:5080", "http://127.0.0.1:5080", "http://127.0.0.1:5080/gameupdate/inkbrawl/resource/"),
            (s.ParamsServerUrl, s.GameServiceUrl, s.BundleUpdateUrl));
        using (NetSettings.Use(s))
        {
            // The thread starts inside the scope and must see its settings; Join makes the result
            // ready to read.
            string? seen = null;
            var t = new Thread(() => seen = NetSettings.Current.GameServiceUrl);
            t.Start();
            t.Join();
            Assert.Equal("http://127.0.0.1:5080", seen);
        }
        Assert.NotSame(s, NetSettings.Current);
    }
}
