/*
 * Runs the facade's whole start against a reference server: device registration, guest login and
 * the reading of online parameters, with nothing but reading SDKBinding.Instance to set it off.
 * Server and settings must be in place before the host and the facade. EnginePump then runs frames
 * until the replies have arrived.
 */
using Inkbrawl.Platform;
using Inkbrawl.Services.Tests.Net;

namespace Inkbrawl.Services.Tests.GameService;

public class FacadeStartTests
{
    [Fact]
    public async Task A_started_facade_registers_logs_in_as_a_guest_and_reads_the_parameters_from_the_reference_server()
    {
        await using var server = await ReferenceServer.StartAsync(paramsJson: """{ "*": [ { "name": "InterCount", "value": "4", "remark": "" } ] }""");
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var facade = Singleton<SDKBinding>.Instance;
        // The parameters have not arrived yet, so the caller's default 2 comes back; after the
        // wait the same call returns the server's 4.
        Assert.Equal(2, facade.GetParam_Int(VornParamsType.InterCount, 2));
        var service = Singleton<SDKService>.Instance;
        // Both conditions are awaited, because the account and the parameters arrive in separate
        // replies.
        Assert.True(EnginePump.Until(host, () => !string.IsNullOrEmpty(service._vornAccount)
            && Singleton<VornParamManager>.Instance.paramsData is not null));
        Assert.Equal(4, facade.GetParam_Int(VornParamsType.InterCount, 2));
        Assert.True(host.Engine.Log.Contains("Halveksdk:注册手机<={\"code\":0"));
        Assert.True(host.Engine.Log.Contains("Halveksdk:游客登录<={\"code\":0"));
        Assert.True(host.Engine.Log.Contains("获取在线参数: || InterCount : 4"));
        Assert.Single(host.Engine.FindObjectsOfType<UFThreadLoom>());
    }
}
