/*
 * Checks the server's limits on writes per caller and per address, on a clock the test moves by
 * hand so that a one-minute window passes without waiting. The first test spends both budgets in
 * counted steps, so adding, dropping or moving a write shifts the sums behind the later
 * assertions. The second shows that a limit of zero means unlimited.
 */
using System.Net;

namespace Inkbrawl.ServiceServer.Tests;

public class WriteLimitTests(StoreFixture stores) : IClassFixture<StoreFixture>
{
    [Fact]
    public async Task Writes_over_the_device_or_address_limit_get_a_clear_refusal_until_the_window_passes()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await stores.StartServer("sqlite",
            o => o with { Clock = clock, WritesPerDevice = 4, WritesPerAddress = 10, WriteWindow = TimeSpan.FromMinutes(1) });
        var a = await Player.Join(s, "a");                      // address: 2 writes, device a: 1
        for (int i = 0; i < 3; i++) Assert.Equal(0, (await a.Upload(s, "1")).GetProperty("code").GetInt32());  // a's account: 3

        // The device limit keys on the caller id the request names: the guest login's device id.
        for (int i = 0; i < 3; i++) Assert.Equal(0, (await Player.Guest(s, a.Udid, a.Token)).GetProperty("code").GetInt32());
        var (status, over) = await s.PostRaw("/app/v1/member/register", ("vornUdid", a.Udid), ("platformType", "guest"),
            ("gameCode", Player.Game), ("token", a.Token));
        // Device a has made 1 + 3 = 4 writes, its full allowance, so the fifth is refused. The
        // address stands at 8 of 10 and cannot be the cause.
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal(ServiceServerApp.TooManyWrites, over.GetProperty("code").GetInt32());
        // The clock has not moved since the first write, so the whole window is still to run.
        Assert.Equal("too many writes: try again in 60 s", over.GetProperty("msg").GetString());

        // Address: 2 + 3 + 3 = 8 used (the refused login took none); another device's two fit, the next write does not.
        await Player.Join(s, "b");
        // Device c is new and has its full allowance; the refusal can come only from the address,
        // now at 10 of 10.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostRaw("/app/v1/mobile/register", ("imei", "c"), ("androidId", "c"),
            ("address", "c"), ("gameCode", Player.Game))).Status);
        // Reading a board is not a write, so it passes while the address is full.
        Assert.Equal(0, (await a.Board(s)).GetProperty("code").GetInt32());

        clock.Advance(TimeSpan.FromSeconds(59));
        // One second short of the window. The account has used 3 of 4, so it is still the address
        // that refuses.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await a.UploadRaw(s, "2")).Status);
        clock.Advance(TimeSpan.FromSeconds(1));
        // At exactly 60 s the earlier writes no longer count, neither for the address nor, in the
        // next line, for the device.
        Assert.Equal(0, (await a.Upload(s, "2")).GetProperty("code").GetInt32());
        Assert.Equal(0, (await Player.Guest(s, a.Udid, a.Token)).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Zero_turns_a_limit_off()
    {
        await using var s = await stores.StartServer("sqlite", o => o with { WritesPerDevice = 0, WritesPerAddress = 0 });
        var a = await Player.Join(s, "a");
        // Forty uploads from one account at one address: zero must not be read as "none allowed".
        for (int i = 0; i < 40; i++) Assert.Equal(0, (await a.Upload(s, i.ToString())).GetProperty("code").GetInt32());
    }
}
