/*
 * Checks how provider components are created from a class name at run time. SDKFactory adds the
 * suffix to a base name, and its two creation methods take a full class name and return the
 * instance as the requested interface. The tests separate three outcomes: a registered class, a
 * name that resolves to nothing, and a class that lacks the interface.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Config;

public class SDKFactoryTests
{
    [Fact]
    public void Class_names_end_in_the_suffix() =>
        Assert.Equal("IronSourceVideoSDKManager", SDKFactory.GetSDKClassName("IronSourceVideo"));

    [Fact]
    public void A_registered_class_becomes_a_persistent_named_object_with_a_log_line()
    {
        using var host = ServicesHost.Start();
        var made = SDKFactory.CreateCorvelInstance<IShareManager>("ShareSDKManager", dontDestroy: true);
        var share = Assert.IsType<ShareSDKManager>(made);
        Assert.Equal("ShareSDKManager", share.gameObject.name);
        Assert.True(host.Engine.Log.Contains("创建Corvel实例：ShareSDKManager"));
        // A scene change removes ordinary objects, so the component surviving it shows that
        // dontDestroy took effect.
        host.Engine.Scenes.Register("Next", e => new GameObject(e, "x"));
        host.Engine.Scenes.LoadSceneNow("Next");
        Assert.False(share.IsDestroyed);
    }

    [Fact]
    public void A_missing_class_is_absent_without_a_log_line()
    {
        using var host = ServicesHost.Start();
        // Counting lines before and after shows that a missing class is silent, whatever the host
        // logged while starting.
        int lines = host.Engine.Log.Lines.Count;
        Assert.Null(SDKFactory.CreateCorvelInstance<IVideoAdsManager>("AdmobVideoSDKManager", true));
        Assert.Equal(lines, host.Engine.Log.Lines.Count);
        // This names a real framework type, and still gives null: existing in the runtime is not
        // enough to be created.
        Assert.Null(SDKFactory.CreateInstance<IVideoAdsManager>("System.IO.File"));
    }

    [Fact]
    public void A_class_of_the_wrong_kind_logs_an_error_and_is_absent()
    {
        using var host = ServicesHost.Start();
        Assert.Null(SDKFactory.CreateCorvelInstance<IInterAdsManager>("MetaAdsInterSDKManager", false));
        Assert.True(host.Engine.Log.Contains("创建Corvel实例失败，请检查脚本名:MetaAdsInterSDKManager"));
        // The two methods differ on a wrong kind: CreateCorvelInstance logs and returns null,
        // while CreateInstance lets the InvalidCastException reach the caller.
        Assert.Throws<InvalidCastException>(() => SDKFactory.CreateInstance<IInterAdsManager>("MetaAdsInterSDKManager"));
    }
}
