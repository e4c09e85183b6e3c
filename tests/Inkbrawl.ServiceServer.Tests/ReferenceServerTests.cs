/*
 * Drives a running server over HTTP and checks its replies from end to end: the default address,
 * guest and platform logins, score boards, game parameters and the refusal of bad bodies. Every
 * test starts its own server through the shared StoreFixture and disposes it at the end; the
 * theories repeat for the store kinds the fixture lists, while the facts run on sqlite. Player
 * does the registering, logging in and token passing. Refusals of content come back as a non-zero
 * code inside the JSON, so the tests read that code; the oversized body is refused by HTTP status
 * instead.
 */
using System.Net;
using System.Text.Json;

namespace Inkbrawl.ServiceServer.Tests;

public class ReferenceServerTests(StoreFixture stores) : IClassFixture<StoreFixture>
{
    /// <summary>
    /// GetProperty throws when the field is missing, so a reply out of format fails the test as
    /// well.
    /// </summary>
    static int Code(JsonElement r) => r.GetProperty("code").GetInt32();

    [Fact]
    public async Task It_listens_on_loopback_by_default_and_reports_its_port()
    {
        Assert.Equal("127.0.0.1", new ServerOptions().Host);
        await using var s = await stores.StartServer("sqlite");
        Assert.StartsWith("http://127.0.0.1:", s.BaseUrl);
        // Port 0 in a bind request means any free port and cannot be connected to, so BaseUrl has
        // to hold the port that was really bound.
        Assert.NotEqual("http://127.0.0.1:0", s.BaseUrl);
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task Guests_and_platform_users_get_stable_accounts_and_the_game_record_is_kept(string kind)
    {
        await using var s = await stores.StartServer(kind);
        var (udid, token) = await Player.Register(s, "i1");
        Assert.Matches("^[0-9a-f]{32}$", udid);
        var guest = await Player.Guest(s, udid, token, "pc");
        // The second login differs in nickname alone: the account id must stay while the stored
        // name is replaced.
        var guest2 = await Player.Guest(s, udid, token, "pc2");
        Assert.Equal(guest.GetProperty("content").GetProperty("vornAccount").GetString(), guest2.GetProperty("content").GetProperty("vornAccount").GetString());
        Assert.Equal("pc2", guest2.GetProperty("content").GetProperty("nikename").GetString());
        var platform = await Player.Platform(s, udid, token, "u9");
        var platform2 = await Player.Platform(s, udid, token, "u9", "N2", "h2.png");
        Assert.Equal(platform.GetProperty("content").GetProperty("vornAccount").GetString(), platform2.GetProperty("content").GetProperty("vornAccount").GetString());
        Assert.Equal(("N2", "h2.png"), (platform2.GetProperty("content").GetProperty("nikename").GetString(), platform2.GetProperty("content").GetProperty("head").GetString()));

        // The token is a real one but the device id is not, so the answer must be about the
        // unknown device rather than a wrong token.
        var unknown = await s.Post("/app/v1/member/register", ("vornUdid", "nope"), ("platformType", "guest"), ("gameCode", Player.Game), ("token", token));
        Assert.Equal(ServiceServerApp.UnknownDevice, Code(unknown));
        Assert.Equal("device not registered", unknown.GetProperty("msg").GetString());

        var game = await s.Post("/app/v1/mobile/register", ("platformId", "p1"), ("platformUrl", "u"), ("platformVersion", "1.0"), ("name", "G"), ("mobileType", "android"));
        Assert.Equal("p1", game.GetProperty("content").GetProperty("platformId").GetString());
        // Repeating a platformId with another address, and without version or mobile type, must
        // succeed: a repeat is not a duplicate error.
        Assert.Equal(0, Code(await s.Post("/app/v1/mobile/register", ("platformId", "p1"), ("platformUrl", "u2"), ("name", "G"))));
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task Rankings_keep_each_accounts_best_and_values_never_reach_the_query_text(string kind)
    {
        await using var s = await stores.StartServer(kind);
        var a = await Player.Join(s, "a");
        var b = await Player.Join(s, "b");
        const string hostile = "x'); DROP TABLE best_scores; --";
        // Account a sends 5, 9.5 and 1, so 9.5 stays with the name sent alongside it; the later 1
        // under "A" may change neither. Against b's 7 the board reads 9.5, 7.
        foreach (var (p, name, score) in new[] { (a, "A", "5"), (a, hostile, "9.5"), (b, "B", "7"), (a, "A", "1") })
            Assert.Equal(0, Code(await p.Upload(s, score, name)));

        var total = await b.Board(s);
        var list = total.GetProperty("content").GetProperty("list").EnumerateArray().ToList();
        Assert.Equal([9.5, 7.0], list.Select(e => e.GetProperty("userScore").GetDouble()));
        Assert.Equal(hostile, list[0].GetProperty("userName").GetString());
        Assert.Equal(2, total.GetProperty("content").GetProperty("self").GetProperty("rank").GetInt32());
        var today = await a.Board(s, "today");
        Assert.Equal(2, today.GetProperty("content").GetProperty("list").GetArrayLength());
        // An account with no score on a board still gets the self field, holding JSON null.
        Assert.Equal(JsonValueKind.Null, (await a.Board(s, board: "other")).GetProperty("content").GetProperty("self").ValueKind);

        // The one bad field is userHead, which must be a number.
        Assert.Equal(ServiceServerApp.BadRequest, Code(await s.Post("/app/v1/rank/upload", ("vornUdid", a.Account), ("userHead", "x"), ("userName", "n"),
            ("rankName", "normal"), ("userScore", "1"), ("gameCode", Player.Game), ("token", a.Token))));
        // "NaN" parses as a double in .NET but compares as neither above nor below any number, so
        // it has no place in a ranking.
        Assert.Equal(ServiceServerApp.BadRequest, Code(await a.Upload(s, "NaN")));
    }

    [Fact]
    public async Task Parameters_serve_the_default_list_and_refuse_malformed_keys()
    {
        var folder = new TempFolder("server");
        var file = folder.File("params.json");
        // The list under "*" answers for keys without an entry of their own, such as the
        // well-formed one requested below.
        File.WriteAllText(file, """{ "*": [ { "name": "InterCount", "value": "3", "remark": "" } ] }""");
        await using var s = await stores.StartServer("sqlite", o => o with { ParamsFile = file }, folder);
        var ok = await s.Get("/gameserver/app/v1/gameParam/0123456789abcdef0123456789abcdef");
        Assert.Equal(1, ok.GetProperty("dataCount").GetInt32());
        Assert.Equal("3", ok.GetProperty("dataList")[0].GetProperty("value").GetString());
        var bad = await s.Get("/gameserver/app/v1/gameParam/NOT-A-KEY");
        Assert.NotEqual(0, Code(bad));
        // A refusal still carries an empty dataList, so a client that walks the list finds an
        // array.
        Assert.Equal(0, bad.GetProperty("dataList").GetArrayLength());
        var time = await s.Get("/app/v1/game/gettime");
        Assert.Equal(JsonValueKind.Number, time.GetProperty("content").ValueKind);
    }

    [Fact]
    public async Task Oversized_and_unreadable_bodies_are_refused()
    {
        await using var s = await stores.StartServer("sqlite");
        var (big, _) = await s.PostRaw("/app/v1/rank/upload", ("userName", new string('x', 200_000)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big);
        // StringContent goes out as text/plain, so there is no form to read; that is reported
        // through the reply's code under HTTP 200, unlike the size limit above.
        var (status, form) = await s.Send(new HttpRequestMessage(HttpMethod.Post, s.BaseUrl + "/app/v1/mobile/register") { Content = new StringContent("{}") });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(ServiceServerApp.BadRequest, Code(form));
    }
}
