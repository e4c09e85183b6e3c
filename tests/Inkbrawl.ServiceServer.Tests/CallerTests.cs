using System.Text.Json;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>Who may do what: each device proves itself with the token it was given at registration.</summary>
public class CallerTests(StoreFixture stores) : IClassFixture<StoreFixture>
{
    static int Code(JsonElement r) => r.GetProperty("code").GetInt32();

    static string Msg(JsonElement r) => r.GetProperty("msg").GetString()!;

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task A_registered_device_logs_in_uploads_and_reads_with_its_token_and_boards_carry_no_ids(string kind)
    {
        await using var s = await stores.StartServer(kind);
        var a = await Player.Join(s, "a");
        var b = await Player.Join(s, "b");
        Assert.Matches("^[A-Za-z0-9_-]{43}$", a.Token);
        Assert.Equal(0, Code(await a.Upload(s, "5", "A")));
        Assert.Equal(0, Code(await b.Upload(s, "7", "B")));

        var platform = await Player.Platform(s, a.Udid, a.Token, "u9", "Nick", "h.png");
        Assert.Equal(0, Code(platform));
        Assert.Equal("h.png", platform.GetProperty("content").GetProperty("head").GetString());
        Assert.NotEqual(a.Account, platform.GetProperty("content").GetProperty("vornAccount").GetString());

        foreach (var which in new[] { "total", "today" })
        {
            var board = await a.Board(s, which);
            Assert.Equal(0, Code(board));
            var text = board.GetRawText();
            foreach (var id in new[] { a.Account, b.Account, a.Udid, b.Udid })
                Assert.DoesNotContain(id, text, StringComparison.Ordinal);
            var list = board.GetProperty("content").GetProperty("list").EnumerateArray().ToList();
            Assert.Equal(["B", "A"], list.Select(e => e.GetProperty("userName").GetString()));
            Assert.All(list, e => Assert.Equal(["rank", "userName", "userHead", "userScore"], e.EnumerateObject().Select(p => p.Name)));
            Assert.Equal(2, board.GetProperty("content").GetProperty("self").GetProperty("rank").GetInt32());
        }
    }

    /// <summary>What a second device could do to the first before callers were checked; each is refused now.</summary>
    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task The_attacks_of_a_second_device_are_refused(string kind)
    {
        await using var s = await stores.StartServer(kind);
        var victim = await Player.Join(s, "victim-phone");
        var attacker = await Player.Join(s, "attacker");
        Assert.Equal(0, Code(await Player.Platform(s, victim.Udid, victim.Token, "victim@platform")));
        Assert.Equal(0, Code(await victim.Upload(s, "10", "Victim")));

        // 1. Reading account ids off a board: there are none to read (the first test checks every row).
        Assert.DoesNotContain(victim.Account, (await attacker.Board(s)).GetRawText(), StringComparison.Ordinal);

        // 2. Posting a score as the victim with the account id alone, with no token or with the attacker's own.
        var nearMiss = victim.Token[..^1] + (victim.Token[^1] == 'A' ? "B" : "A");
        foreach (var token in new[] { "", attacker.Token, nearMiss })
        {
            var forged = await attacker.Upload(s, "999", "Victim", token: token, account: victim.Account);
            Assert.Equal(ServiceServerApp.WrongToken, Code(forged));
            Assert.Contains("token", Msg(forged), StringComparison.Ordinal);
        }
        var board = await victim.Board(s);
        Assert.Equal(10, board.GetProperty("content").GetProperty("list")[0].GetProperty("userScore").GetDouble());

        // 3. Registering with the victim's identifiers: a new device, never the victim's id.
        var (copyUdid, copyToken) = await Player.Register(s, "victim-phone");
        Assert.NotEqual(victim.Udid, copyUdid);
        Assert.NotEqual(victim.Token, copyToken);

        // 4. Logging in as the victim's guest (and renaming it) with the device id and a token that is not its.
        var asGuest = await Player.Guest(s, victim.Udid, copyToken, "pwned");
        Assert.Equal(ServiceServerApp.WrongToken, Code(asGuest));
        Assert.Equal("token does not belong to this device", Msg(asGuest));
        var noToken = await Player.Guest(s, victim.Udid, "", "pwned");
        Assert.Equal(ServiceServerApp.UnknownDevice, Code(noToken));
        Assert.Equal("pc", (await Player.Guest(s, victim.Udid, victim.Token, "pc")).GetProperty("content").GetProperty("nikename").GetString());

        // 5. Taking the victim's platform account with the platform id alone, from a device of one's own.
        var takeover = await Player.Platform(s, attacker.Udid, attacker.Token, "victim@platform", "pwned");
        Assert.Equal(ServiceServerApp.AccountTaken, Code(takeover));
        Assert.Equal("platform account is bound to another device", Msg(takeover));
        Assert.Equal(0, Code(await Player.Platform(s, victim.Udid, victim.Token, "victim@platform")));

        // Reads want the token too.
        Assert.Equal(ServiceServerApp.WrongToken, Code(await victim.Board(s, token: attacker.Token)));
        Assert.Equal(ServiceServerApp.UnknownAccount, Code(await s.Get("/app/v1/rank/total", ("vornUdid", "ghost"), ("rankName", "normal"),
            ("gameCode", Player.Game), ("token", attacker.Token))));
    }
}
