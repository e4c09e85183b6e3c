namespace Inkbrawl.Services;

/// <summary>The provider classes built into the layer, registered with the factory by class name.</summary>
internal static class BuiltInProviders
{
    internal static void RegisterAll()
    {
        SDKFactory.Register<CorvelAdsInterSDKManager>();
        SDKFactory.Register<CorvelAdsVideoSDKManager>();
        SDKFactory.Register<CorvelAdsBannerSDKManager>();
    }
}
