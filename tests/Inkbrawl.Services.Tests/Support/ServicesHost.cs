using System.Text.Json;
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests;

/// <summary>A headless engine with a service configuration of the test's choosing.</summary>
internal static class ServicesHost
{
    public readonly record struct Package(string Name, bool Banner = true, bool Inter = true, bool Video = true);

    /// <summary>Starts an engine with no configuration at all.</summary>
    public static HeadlessHost Start() => Start(Array.Empty<Package>());

    /// <summary>Starts an engine; with packages, a configuration selecting them (in the order given) is in place.</summary>
    public static HeadlessHost Start(params Package[] packages)
    {
        TestProviders.RegisterAll();
        var host = TestEngine.Start(seed: 3, resourceRoots: [EmptyRoot()]);
        if (packages.Length > 0) host.Engine.Resources.SetText("Configs/SDKConfig", ConfigJson(packages));
        return host;
    }

    public static HeadlessHost Start(params string[] names) =>
        Start(names.Select(n => new Package(n)).ToArray());

    public static string ConfigJson(params Package[] packages) => JsonSerializer.Serialize(new
    {
        allState = packages.Select(p => new
        {
            sdkName = p.Name,
            selected = true,
            bannerSelected = p.Banner,
            interSelected = p.Inter,
            videoSelected = p.Video,
        }),
    });

    static string EmptyRoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkbrawl-empty-resources");
        Directory.CreateDirectory(dir);
        return dir;
    }

}
