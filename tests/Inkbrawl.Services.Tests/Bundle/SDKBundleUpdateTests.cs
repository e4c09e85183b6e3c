/*
 * Runs the bundle updater against real local servers and checks what it leaves in the engine's
 * "res" folder. The updater fetches the server's list, compares it with the local or packaged one,
 * downloads the entries that differ in list order and then installs the new list. A test sets the
 * network settings, starts the engine, seeds both sides and calls RunOnce. The seeding must come
 * before the updater is first touched, because a new updater starts a run by itself.
 */
using Inkbrawl.Platform;
using Inkbrawl.Services.Tests.Net;

namespace Inkbrawl.Services.Tests.Bundle;

public class SDKBundleUpdateTests
{
    /// <summary>A server folder at root/gameupdate/inkbrawl/resource/android/ holding a version document and files.</summary>
    static string ServerFolder(string root)
    {
        // The folders mirror the path of the URL, so a plain file server with this root finds the
        // files where the updater asks for them.
        var dir = Path.Combine(root, "gameupdate", "inkbrawl", "resource", "android");
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void Put(string dir, string name, string text)
    {
        var path = Path.Combine(dir, name);
        // Names such as "sub/c" need their parent folder, and "res" does not exist before
        // something is put there. An existing file is replaced, which tests use to swap the local
        // list.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static string LocalRes(HeadlessHost host) => Path.Combine(host.Engine.DataPath, "res");

    /// <summary>Creates the updater with a callback on its first run and waits for the run to end.</summary>
    static (SDKBundleUpdate Updater, List<(bool, string)> Finished) RunOnce(HeadlessHost host)
    {
        var finished = new List<(bool, string)>();
        var u = Singleton<SDKBundleUpdate>.Instance;
        // Handed over before a frame is pumped, so it belongs to the run the new updater starts by
        // itself and does not ask for a second one.
        u.startLoadBoundle((ok, v) => finished.Add((ok, v)));
        Assert.True(EnginePump.Until(host, () => !u.IsRunning));
        host.Step();
        return (u, finished);
    }

    /// <summary>
    /// Two and three are the versions of file b; the list itself goes from version 1 to 2. The
    /// callback gets the list's version.
    /// </summary>
    static void CheckUpdateFromTwoToThree(HeadlessHost host, SDKBundleUpdate u, List<(bool, string)> finished)
    {
        var res = LocalRes(host);
        Assert.Equal([(true, "2")], finished);
        Assert.Equal("B3", File.ReadAllText(Path.Combine(res, "b")));
        Assert.Equal("C1", File.ReadAllText(Path.Combine(res, "sub", "c")));
        // The local entry is the text "1" and the server's the number 1. They count as equal, so
        // the local content must survive.
        Assert.Equal("A-local", File.ReadAllText(Path.Combine(res, "a")));
        // The log line gives the number of files to update: b and sub/c.
        Assert.True(host.Engine.Log.Contains("本次更新文件数：2"));
        var lines = host.Engine.Log.Lines.ToList();
        Assert.True(lines.FindIndex(l => l.EndsWith("Bundle file updated: b")) < lines.FindIndex(l => l.EndsWith("Bundle file updated: sub/c")));
        // The server's list is installed as it came: unknown fields, the mix of numbers and texts,
        // and the unescaped character are kept.
        Assert.Equal("""{"version":"2","id":7,"resource":{"a":1,"b":"3","sub/c":1},"extra":{"k":"中"}}""",
            File.ReadAllText(Path.Combine(res, "bundle_list")));
        Assert.Equal("B3", u.LoadRes("b"));
        Assert.Equal("2", u.currentVersion);
        // No partly downloaded file may be left behind.
        Assert.Equal(Directory.GetFiles(res, "*.part", SearchOption.AllDirectories), Array.Empty<string>());
    }

    /// <summary>
    /// Covers the three cases of the comparison: a is the same on both sides, b has changed from 2
    /// to "3", and sub/c is new. The contents of a differ on purpose, so a needless download would
    /// show.
    /// </summary>
    static void SeedTwoToThree(string serverDir, HeadlessHost host)
    {
        Put(serverDir, "bundle_list.json", """{"version":"2","id":7,"resource":{"a":1,"b":"3","sub/c":1},"extra":{"k":"中"}}""");
        Put(serverDir, "a", "A-server");
        Put(serverDir, "b", "B3");
        Put(serverDir, "sub/c", "C1");
        var res = LocalRes(host);
        Put(res, "bundle_list", """{"version":"1","resource":{"a":"1","b":2}}""");
        Put(res, "a", "A-local");
        Put(res, "b", "B2");
    }

    [Fact]
    public async Task Against_the_reference_server_new_and_changed_files_are_fetched_in_order_and_the_document_installed()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Disposal runs backwards through these declarations: the engine ends first, then the
        // settings, and the server last, so a running updater does not lose its server.
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        SeedTwoToThree(server.BundleFolder(), host);
        var (u, finished) = RunOnce(host);
        CheckUpdateFromTwoToThree(host, u, finished);

        // The same lists again: nothing to fetch, the document is not rewritten, nobody is told.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(LocalRes(host), "bundle_list"));
        var again = new List<(bool, string)>();
        // The call returns the version already installed, without waiting for the run it starts.
        Assert.Equal("2", u.startLoadBoundle((ok, v) => again.Add((ok, v))));
        Assert.True(EnginePump.Until(host, () => !u.IsRunning));
        Assert.Empty(again);
        Assert.True(host.Engine.Log.Contains("本次更新文件数：0"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(LocalRes(host), "bundle_list")));
    }

    [Fact]
    public async Task Against_a_plain_static_file_server_the_same_update_works()
    {
        using var root = new TempFolder("static");
        // Declared after the folder, so the server is gone before its files are deleted.
        await using var files = await StaticFileServer.StartAsync(root.Path);
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(files.BaseUrl));
        using var host = TestEngine.Start();
        SeedTwoToThree(ServerFolder(root.Path), host);
        var (u, finished) = RunOnce(host);
        CheckUpdateFromTwoToThree(host, u, finished);
        // The requests are recorded on the server's side, so the test waits for the third to
        // appear instead of reading the list at once.
        Assert.True(EnginePump.Until(host, () => files.Requests.Count >= 3, 5));
        // The list comes first, then the files in its order; a is not asked for because its
        // version matches.
        Assert.Equal(["/gameupdate/inkbrawl/resource/android/bundle_list.json", "/gameupdate/inkbrawl/resource/android/b",
            "/gameupdate/inkbrawl/resource/android/sub/c"], files.Requests);
    }

    [Fact]
    public async Task A_failing_second_download_ends_the_run_and_leaves_the_document_unchanged()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var dir = server.BundleFolder();
        // "two" is listed but not put on the server, so its download gives a 404. "three" does
        // exist, so its absence later shows that the run stopped at "two".
        Put(dir, "bundle_list.json", """{"version":"5","resource":{"one":"2","two":"2","three":"2"}}""");
        Put(dir, "one", "1");
        Put(dir, "three", "3");
        const string localDoc = """{"version":"4","resource":{"one":"1"}}""";
        Put(LocalRes(host), "bundle_list", localDoc);

        var (u, finished) = RunOnce(host);
        Assert.Single(finished);
        Assert.False(finished[0].Item1);
        // On failure the callback's text is the error and not a version.
        Assert.Contains("404", finished[0].Item2, StringComparison.Ordinal);
        Assert.True(host.Engine.Log.Contains("www.url is " + server.BaseUrl + "/gameupdate/inkbrawl/resource/android/two. error:"));
        // The file fetched before the failure stays. The local list still gives its old version,
        // so it counts as changed in the next run.
        Assert.Equal("1", File.ReadAllText(Path.Combine(LocalRes(host), "one")));
        Assert.False(File.Exists(Path.Combine(LocalRes(host), "three")));
        Assert.Equal(localDoc, File.ReadAllText(Path.Combine(LocalRes(host), "bundle_list")));
        Assert.Equal("4", u.currentVersion);
    }

    [Fact]
    public async Task Names_that_leave_the_resource_folder_are_refused_and_nothing_is_written_outside()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var dir = server.BundleFolder();
        // Both "../evil" and "sub/../../evil" lead here from the "res" folder.
        var outside = Path.Combine(host.Engine.DataPath, "evil");
        var absolute = Path.Combine(Path.GetTempPath(), "inkbrawl-abs-" + Guid.NewGuid().ToString("N"));
        // Five names, of which four must be refused: two climb out with "..", one is an absolute
        // path and one would overwrite the updater's own list. The absolute path goes through the
        // serializer because backslashes in it would need escaping.
        Put(dir, "bundle_list.json", "{\"version\":\"2\",\"resource\":{\"../evil\":\"1\",\"sub/../../evil\":\"1\","
            + System.Text.Json.JsonSerializer.Serialize(absolute) + ":\"1\",\"bundle_list\":\"1\",\"sub/ok\":\"1\"}}");
        Put(dir, "sub/ok", "fine");
        // Lies where "../evil" points from the served folder, so it is not a missing file that
        // keeps the name out.
        Put(server.BundleRoot, "inkbrawl/resource/evil", "bad");

        var (u, finished) = RunOnce(host);
        // Refused names do not fail the run; the rest of the list is still installed.
        Assert.Equal([(true, "2")], finished);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists(absolute));
        Assert.Equal("fine", File.ReadAllText(Path.Combine(LocalRes(host), "sub", "ok")));
        Assert.True(host.Engine.Log.Contains("Bundle file refused, its name leaves the resource folder: ../evil"));
        Assert.True(host.Engine.Log.Contains("本次更新文件数：1"));
        // The refused names are not recorded as present.
        var installed = File.ReadAllText(Path.Combine(LocalRes(host), "bundle_list"));
        Assert.Equal("""{"version":"2","resource":{"sub/ok":"1"}}""", installed);
    }

    [Fact]
    public async Task Without_a_local_or_packaged_document_every_file_is_fetched_and_the_packaged_one_counts()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        var dir = server.BundleFolder();
        Put(dir, "bundle_list.json", """{"version":"3","resource":{"x":"1","y":"1"}}""");
        Put(dir, "x", "X");
        Put(dir, "y", "Y");
        // No list on the client's side, so both entries count as new.
        using (var host = TestEngine.Start())
        {
            var (u, finished) = RunOnce(host);
            Assert.Equal([(true, "3")], finished);
            Assert.Equal("X", u.LoadRes("x"));
            Assert.Equal("Y", u.LoadRes("y"));
        }
        using (var host = TestEngine.Start())
        {
            // Stands in for the missing local list: x already has version 1 in the build, so y is
            // the one file to fetch.
            host.Engine.Resources.SetText("bundle_list", """{"version":"2","resource":{"x":"1"}}""");
            host.Engine.Resources.SetText("Texts/Packaged", "from the build");
            var (u, finished) = RunOnce(host);
            Assert.True(host.Engine.Log.Contains("本次更新文件数：1"));
            Assert.False(File.Exists(Path.Combine(LocalRes(host), "x")));
            Assert.Equal("Y", u.LoadRes("y"));
            // Without a file of that name in "res", LoadRes falls back to the text packaged with
            // the build.
            Assert.Equal("from the build", u.LoadRes("Texts/Packaged"));
        }
    }

    [Fact]
    public void An_unreachable_server_fails_cleanly_and_the_updater_started_by_itself_runs_once()
    {
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(Loopback.RefusedUrl()));
        using var host = TestEngine.Start();
        var u = Singleton<SDKBundleUpdate>.Instance;
        // Lets the new updater begin its own run, as no one calls startLoadBoundle here. Without
        // this frame the wait below could end before anything had started.
        host.Step();
        Assert.True(EnginePump.Until(host, () => !u.IsRunning));
        Assert.True(host.Engine.Log.Contains("www.url is "));
        // A run that cannot get the list must not create the folder.
        Assert.False(Directory.Exists(LocalRes(host)));
    }

    [Fact]
    public void Without_a_bundle_server_the_packaged_resources_stay_and_nothing_is_requested()
    {
        using var _ = NetSettings.Use(TestSettings.Base());
        using var host = TestEngine.Start();
        host.Engine.Resources.SetText("Texts/Packaged", "from the build");
        var u = Singleton<SDKBundleUpdate>.Instance;
        // Gives the updater frames in which it could start by itself, so the checks below do not
        // pass merely because it had no chance to.
        host.RunFrames(3);
        Assert.False(u.IsRunning);
        Assert.True(host.Engine.Log.Contains("No bundle-update server set"));
        // Having no server is a valid setup, so it is logged but not as an error.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal("from the build", u.LoadRes("Texts/Packaged"));
    }

    [Fact]
    public async Task A_file_that_cannot_be_written_keeps_its_old_entry_so_the_next_run_retries_it()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var dir = server.BundleFolder();
        Put(dir, "bundle_list.json", """{"version":"2","resource":{"d":"2","e":"2"}}""");
        Put(dir, "d", "D");
        Put(dir, "e", "E");
        Put(LocalRes(host), "bundle_list", """{"version":"1","resource":{"d":"1"}}""");
        // A folder with the file's name makes writing "d" fail, although its download succeeds.
        Directory.CreateDirectory(Path.Combine(LocalRes(host), "d"));

        var (u, finished) = RunOnce(host);
        // A failed write does not end the run, unlike a failed download: e is still fetched and
        // the run reports success.
        Assert.Equal([(true, "2")], finished);
        Assert.True(host.Engine.Log.Contains("file is d"));
        Assert.Equal("E", File.ReadAllText(Path.Combine(LocalRes(host), "e")));
        // The list moves to version 2 while d stays at "1". In the next run "1" differs from the
        // server's "2", so d is fetched again.
        Assert.Equal("""{"version":"2","resource":{"d":"1","e":"2"}}""", File.ReadAllText(Path.Combine(LocalRes(host), "bundle_list")));
    }

    [Fact]
    public async Task A_local_list_whose_version_text_is_unreadable_keeps_its_entries_and_the_update_runs()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        // Seeds both sides; the local list is then replaced by one with an unreadable version but
        // the same entries for a and b, so the same two downloads are expected.
        SeedTwoToThree(server.BundleFolder(), host);
        // Valid JSON, but the version's text is a lone surrogate: it reads as no version at all.
        Put(LocalRes(host), "bundle_list", """{"version":"\udc00","resource":{"a":"1","b":2}}""");
        var (u, finished) = RunOnce(host);
        CheckUpdateFromTwoToThree(host, u, finished);
    }

    [Fact]
    public async Task A_long_local_list_is_read_on_a_worker_and_a_damaged_one_is_set_aside_and_fetched_again()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        // Names run from Texts/f00000 to Texts/f19999, in one fixed order, which makes the list
        // long enough for the worker.
        var entries = string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"Texts/f{i:D5}\":\"1\""));
        var longList = "{\"version\":\"7\",\"resource\":{" + entries + "}}";
        Put(server.BundleFolder(), "bundle_list.json", longList);
        using (var host = TestEngine.Start())
        {
            Put(LocalRes(host), "bundle_list", longList);
            var (u, finished) = RunOnce(host);
            // Equal lists mean nothing to install, and then the callback is not called.
            Assert.Empty(finished);
            Assert.True(host.Engine.Log.Contains("本次更新文件数：0"));
            Assert.Equal(20_000, u.LocalBundleVersion.Count);
            Assert.Equal("7", u.currentVersion);
        }
        using (var host = TestEngine.Start())
        {
            // The same long list, cut short: set aside, and every file is listed for fetching again.
            Put(LocalRes(host), "bundle_list", longList[..^3]);
            // The one file the server has. The cut above removed the last closing quote and both
            // braces, so the local list no longer parses.
            Put(server.BundleFolder(), "Texts/f00000", "F0");
            var u = Singleton<SDKBundleUpdate>.Instance;
            u.startLoadBoundle(null);
            // The count tells how many files are to be fetched, so the test need not sit through
            // 20,000 downloads. The second condition ends the wait if the run stops early.
            Assert.True(EnginePump.Until(host, () => host.Engine.Log.Contains("本次更新文件数") || !u.IsRunning));
            // The damaged list is kept under a new name rather than deleted.
            Assert.Single(Directory.GetFiles(LocalRes(host), "bundle_list.corrupt-*"));
            // With its local list set aside the updater knows of no files, so all 20,000 entries
            // count as new.
            Assert.True(host.Engine.Log.Contains("本次更新文件数：20000"));
        }
    }
}
