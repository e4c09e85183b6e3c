/*
 * Runs the reference service on a loopback port and talks to it over real HTTP, checking
 * registration, rankings, parameters and file serving. Each test starts its own server with its
 * own folder and database, so accounts and scores do not carry over. Post and Get return the
 * parsed JSON reply; tests that expect another HTTP status use the client directly. Later requests
 * depend on earlier ones: a device registers for a vornUdid, logs in with it for a vornAccount,
 * and uploads scores under that account.
 */
using System.Net;
using System.Text.Json;
using Inkbrawl.ServiceServer;

namespace Inkbrawl.Services.Tests.Net;

public class ReferenceServerTests
{
    /// <summary>
    /// The proxy is off so that a proxy set on the machine cannot catch the loopback requests.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false });

    static async Task<JsonElement> Post(ReferenceServer s, string path, params (string, string)[] form)
    {
        using var r = await Http.PostAsync(s.BaseUrl + path, new FormUrlEncodedContent(form.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2))));
        // Service errors such as 1001 and 2000 also arrive with HTTP 200 and are told apart by the
        // code in the body, so this holds for them too.
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // Clone detaches the element from its document, so it can be returned on its own.
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    static async Task<JsonElement> Get(ReferenceServer s, string pathAndQuery)
    {
        var text = await Http.GetStringAsync(s.BaseUrl + pathAndQuery);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    [Fact]
    public async Task It_listens_on_loopback_by_default_and_reports_its_port()
    {
        Assert.Equal("127.0.0.1", new ServerOptions().Host);
        await using var s = await ReferenceServer.StartAsync();
        Assert.StartsWith("http://127.0.0.1:", s.BaseUrl);
        // The server is started with port 0, so the address must carry the port the system picked.
        Assert.NotEqual("http://127.0.0.1:0", s.BaseUrl);
    }

    [Fact]
    public async Task Devices_register_once_and_guests_and_platform_users_get_stable_accounts()
    {
        await using var s = await ReferenceServer.StartAsync();
        var device = new[] { ("imei", "i1"), ("androidId", "a1"), ("address", "m1"), ("mobileType", "android"), ("gameCode", "7") };
        var first = await Post(s, "/app/v1/mobile/register", device);
        var again = await Post(s, "/app/v1/mobile/register", device);
        var udid = first.GetProperty("content").GetProperty("vornUdid").GetString()!;
        Assert.Equal(0, first.GetProperty("code").GetInt32());
        // The same three device values give the same vornUdid, so a client may register again
        // without becoming a new device.
        Assert.Equal(udid, again.GetProperty("content").GetProperty("vornUdid").GetString());

        var guest = await Post(s, "/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", "pc"), ("mobileType", "android"), ("gameCode", "7"));
        // The guest account hangs on the device, not the name: a new nikename keeps the account
        // and replaces the stored name.
        var guest2 = await Post(s, "/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", "pc2"), ("mobileType", "android"), ("gameCode", "7"));
        Assert.Equal(guest.GetProperty("content").GetProperty("vornAccount").GetString(), guest2.GetProperty("content").GetProperty("vornAccount").GetString());
        Assert.Equal("pc2", guest2.GetProperty("content").GetProperty("nikename").GetString());

        // A platform login on the same device gets an account of its own, apart from the guest's.
        var platform = await Post(s, "/app/v1/member/register", ("vornUdid", udid), ("platformType", "gp"), ("platformAccount", "u9"),
            ("nikename", "N"), ("head", "h.png"), ("mobileType", "android"), ("gameCode", "7"));
        Assert.Equal("h.png", platform.GetProperty("content").GetProperty("head").GetString());
        Assert.NotEqual(guest.GetProperty("content").GetProperty("vornAccount").GetString(), platform.GetProperty("content").GetProperty("vornAccount").GetString());

        // A vornUdid that was not registered is answered with code 2000 and a message.
        var unknown = await Post(s, "/app/v1/member/register", ("vornUdid", "nope"), ("platformType", "guest"), ("mobileType", "android"), ("gameCode", "7"));
        Assert.Equal(2000, unknown.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(unknown.GetProperty("msg").GetString()));

        // The same path also registers a game when platform fields are sent in place of device
        // fields, and answers with the platformId.
        var game = await Post(s, "/app/v1/mobile/register", ("platformId", "p1"), ("platformUrl", "u"), ("platformVersion", "1.0"), ("name", "G"), ("mobileType", "android"));
        Assert.Equal("p1", game.GetProperty("content").GetProperty("platformId").GetString());
    }

    [Fact]
    public async Task Rankings_keep_each_accounts_best_and_values_never_reach_the_query_text()
    {
        await using var s = await ReferenceServer.StartAsync();
        // Registers a device whose three identifiers are all the given name and logs it in as a
        // guest. The returned vornAccount is what the ranking calls below send in their vornUdid
        // field.
        async Task<string> Account(string who)
        {
            var reg = await Post(s, "/app/v1/mobile/register", ("imei", who), ("androidId", who), ("address", who), ("mobileType", "android"), ("gameCode", "7"));
            var udid = reg.GetProperty("content").GetProperty("vornUdid").GetString()!;
            var login = await Post(s, "/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", who), ("mobileType", "android"), ("gameCode", "7"));
            return login.GetProperty("content").GetProperty("vornAccount").GetString()!;
        }
        var a = await Account("a");
        var b = await Account("b");
        const string hostile = "x'); DROP TABLE scores; --";
        // Account a uploads 5, 9.5 and 1, and b uploads 7. The best of a stays 9.5, so the late 1
        // must neither lower it nor add a row.
        foreach (var (acc, name, score) in new[] { (a, "A", "5"), (a, hostile, "9.5"), (b, "B", "7"), (a, "A", "1") })
            Assert.Equal(0, (await Post(s, "/app/v1/rank/upload", ("vornUdid", acc), ("userHead", "1"), ("userName", name), ("rankName", "normal"),
                ("userScore", score), ("mobileType", "android"), ("gameCode", "7"))).GetProperty("code").GetInt32());

        var total = await Get(s, $"/app/v1/rank/total?vornUdid={b}&rankName=normal&mobileType=android&gameCode=7");
        var list = total.GetProperty("content").GetProperty("list").EnumerateArray().ToList();
        Assert.Equal([9.5, 7.0], list.Select(e => e.GetProperty("userScore").GetDouble()));
        // The name kept is the one sent with the best score, not the later A. It comes back
        // character for character and the table still answers, so it was handled as a value.
        Assert.Equal(hostile, list[0].GetProperty("userName").GetString());
        // The request was made as b, whose 7 stands second behind 9.5.
        Assert.Equal(2, total.GetProperty("content").GetProperty("self").GetProperty("rank").GetInt32());
        var today = await Get(s, $"/app/v1/rank/today?vornUdid={a}&rankName=normal&mobileType=android&gameCode=7");
        Assert.Equal(2, today.GetProperty("content").GetProperty("list").GetArrayLength());

        // An account the server does not know gets 2001.
        Assert.Equal(2001, (await Get(s, "/app/v1/rank/total?vornUdid=ghost&rankName=normal&mobileType=android&gameCode=7")).GetProperty("code").GetInt32());
        // Only userHead is wrong here: it must be a number, so x gives 1001.
        Assert.Equal(1001, (await Post(s, "/app/v1/rank/upload", ("vornUdid", a), ("userHead", "x"), ("userName", "n"), ("rankName", "normal"),
            ("userScore", "1"), ("mobileType", "android"), ("gameCode", "7"))).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Parameters_serve_the_default_list_and_refuse_malformed_keys()
    {
        // The list under * answers for a key that has no list of its own, such as the one
        // requested next.
        await using var s = await ReferenceServer.StartAsync("""{ "*": [ { "name": "InterCount", "value": "3", "remark": "" } ] }""");
        var ok = await Get(s, "/gameserver/app/v1/gameParam/0123456789abcdef0123456789abcdef");
        Assert.Equal(1, ok.GetProperty("dataCount").GetInt32());
        Assert.Equal("3", ok.GetProperty("dataList")[0].GetProperty("value").GetString());
        var bad = await Get(s, "/gameserver/app/v1/gameParam/NOT-A-KEY");
        Assert.NotEqual(0, bad.GetProperty("code").GetInt32());
        // Even a refusal carries an empty dataList, so a reader can walk it without a null check.
        Assert.Equal(0, bad.GetProperty("dataList").GetArrayLength());
        var time = await Get(s, "/app/v1/game/gettime");
        Assert.Equal(JsonValueKind.Number, time.GetProperty("content").ValueKind);
    }

    [Fact]
    public async Task Oversized_bodies_and_paths_outside_the_bundle_folder_are_refused()
    {
        await using var s = await ReferenceServer.StartAsync();
        // A body of over 200,000 bytes is past the server's limit and is refused with 413, before
        // any field check could answer 1001.
        using var big = await Http.PostAsync(s.BaseUrl + "/app/v1/rank/upload",
            new FormUrlEncodedContent([new KeyValuePair<string, string>("userName", new string('x', 200_000))]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);

        // This file lies one level above the bundle root, where the climbing path below would
        // lead.
        File.WriteAllText(Path.Combine(s.Folder, "secret.txt"), "no");
        Directory.CreateDirectory(s.BundleFolder());
        File.WriteAllText(Path.Combine(s.BundleFolder(), "bundle_list.json"), "{}");
        // Shows that the bundle folder is being served, so the 404 that follows is not just a
        // missing route.
        Assert.Equal("{}", await Http.GetStringAsync(s.BaseUrl + "/gameupdate/inkbrawl/resource/android/bundle_list.json"));
        using var escape = await Http.GetAsync(s.BaseUrl + "/gameupdate/%2E%2E/secret.txt");
        Assert.Equal(HttpStatusCode.NotFound, escape.StatusCode);
        // This body is plain text rather than a form, and must still give a JSON reply with code
        // 1001.
        using var form = await Http.PostAsync(s.BaseUrl + "/app/v1/mobile/register", new StringContent("{}"));
        Assert.Equal(1001, JsonDocument.Parse(await form.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32());
    }
}
