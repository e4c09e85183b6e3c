/*
 * Checks which paths lead to a bundle file, first over HTTP against a running ReferenceServer,
 * then on BundleFiles directly with generated paths. A file is found only when the path is made of
 * plain segments and its real location, with links followed, is inside the root folder. Anything
 * else counts as missing, a 404 over HTTP or Exists being false, and never as an error.
 */
using System.Net;
using CsCheck;

namespace Inkbrawl.ServiceServer.Tests;

public class BundleFilesTests(StoreFixture stores) : IClassFixture<StoreFixture>
{
    /// <summary>
    /// The path that must work, and also the stem of the variants below that must not.
    /// </summary>
    const string List = "/gameupdate/inkbrawl/resource/android/bundle_list.json";

    static async Task<HttpStatusCode> Status(ReferenceServer s, string path)
    {
        // As sent, without the client's own clean-up of "." segments.
        var uri = new Uri(s.BaseUrl + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        var (status, _) = await s.Send(new HttpRequestMessage(HttpMethod.Get, uri));
        return status;
    }

    [Fact]
    public async Task Files_are_served_only_by_plain_paths_that_stay_inside_the_folder_links_followed()
    {
        await using var s = await stores.StartServer("sqlite");
        var android = Path.Combine(s.BundleRoot, "inkbrawl", "resource", "android");
        Directory.CreateDirectory(android);
        File.WriteAllText(Path.Combine(android, "bundle_list.json"), "{}");
        var outside = Path.Combine(s.Folder, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "no");
        File.CreateSymbolicLink(Path.Combine(android, "leak.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(android, "leakdir"), outside);
        // This link's target stays inside the folder, so it is served: where a link leads decides,
        // not that it is a link.
        File.CreateSymbolicLink(Path.Combine(android, "alias.json"), "bundle_list.json");
        // A link to itself has no final target; it must end in a 404 and not in a server error.
        File.CreateSymbolicLink(Path.Combine(android, "loop"), "loop");

        Assert.Equal(HttpStatusCode.OK, await Status(s, List));
        Assert.Equal(HttpStatusCode.OK, await Status(s, "/gameupdate/inkbrawl/resource/android/alias.json"));
        foreach (var path in new[]
                 {
                     List + "/.", List + "/%2E", List + "/", List + "/..", "/gameupdate/%2E%2E/outside/secret.txt",
                     "/gameupdate/inkbrawl/resource/android/leak.txt", "/gameupdate/inkbrawl/resource/android/leakdir/secret.txt",
                     "/gameupdate/inkbrawl/resource/android/loop", "/gameupdate/inkbrawl/resource/android", "/gameupdate/",
                 })
            Assert.True(await Status(s, path) == HttpStatusCode.NotFound, path);
    }

    [Fact]
    public void No_path_leaves_the_folder_or_throws()
    {
        using var folder = new TempFolder("server");
        var root = folder.File("bundles");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        File.WriteAllText(Path.Combine(root, "a", "f.txt"), "in");
        File.WriteAllText(folder.File("secret.txt"), "out");
        // Points at the root's parent, so it opens a way out, /up/secret.txt, and also a way
        // round, /up/bundles/a/f.txt, which ends at a file inside the root. The property below
        // refuses both.
        Directory.CreateSymbolicLink(Path.Combine(root, "up"), folder.Path);
        var files = new BundleFiles(root);
        // The ways out through the link, named, so the property below is not the only thing that could find them.
        foreach (var escape in new[] { "/up/secret.txt", "//up/secret.txt", "/up/./secret.txt" })
            Assert.False(files.GetFileInfo(escape).Exists, escape);
        // Real names are mixed with dots, an encoded dot, a backslash, a drive prefix and a NUL
        // character. GetFileInfo has to answer for any mix of them, as an exception would fail the
        // sample.
        var segment = Gen.OneOf(new[] { "a", "f.txt", "up", "..", ".", "", "secret.txt", "bundles", "%2e", "a\\..", "c:", "\0" }.Select(Gen.Const).ToArray());
        segment.Array[1, 6].Sample(parts =>
        {
            var info = files.GetFileInfo("/" + string.Join('/', parts));
            if (info.Exists)
            {
                // PhysicalPath is expected with links resolved, so the root is resolved too; the
                // two would differ where the temp folder is itself reached through a link.
                Assert.Equal(Path.Combine(BundleFiles.RealPath(root)!, "a", "f.txt"), info.PhysicalPath);
                // Empty segments ("//a/f.txt") collapse as in any web path; nothing else may lead there.
                Assert.Equal(["a", "f.txt"], parts.Where(part => part.Length > 0));
            }
        });
    }
}
