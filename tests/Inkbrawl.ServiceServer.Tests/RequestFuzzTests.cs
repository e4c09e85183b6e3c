/*
 * Sends 300 random requests, built with CsCheck, to one running server. Every sample starts from a
 * good form for its path and gets up to four changes, so many requests reach deeper than the first
 * field check. HTTP 200 with code and msg, or HTTP 400, is accepted; any other status, such as
 * 500, fails the sample. One real player joins first, lends its id, account and token to the
 * generated values, and must still be able to log in at the end.
 */
using System.Net;
using CsCheck;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>Hostile forms and queries: every answer is a refusal or a reply in the usual format, never a crash.</summary>
public class RequestFuzzTests(StoreFixture stores) : IClassFixture<StoreFixture>
{
    static readonly string[] Paths = ["/app/v1/mobile/register", "/app/v1/member/register", "/app/v1/rank/upload", "/app/v1/rank/total", "/app/v1/rank/today"];

    static readonly string[] Fields =
        ["vornUdid", "token", "gameCode", "imei", "androidId", "address", "platformType", "platformAccount", "nikename", "head",
         "rankName", "userHead", "userScore", "userName", "platformId", "mobileType"];

    [Fact]
    public async Task Random_requests_get_the_usual_reply_format_or_a_plain_refusal()
    {
        // Zero means no limit, as Join below writes and expects success. With limits on, later
        // samples could be turned away before their fields are looked at.
        await using var s = await stores.StartServer("sqlite", o => o with { WritesPerDevice = 0, WritesPerAddress = 0 });
        var real = await Player.Join(s, "real");
        // Real credentials are in the mix so that a valid value can land in the wrong field, such
        // as an account id where a device id belongs. "1e999" overflows a double to infinity when
        // parsed.
        var value = Gen.OneOf(
            Gen.String,
            Gen.String[Gen.Char, 250, 300],
            Gen.Const(real.Udid), Gen.Const(real.Account), Gen.Const(real.Token), Gen.Const("guest"), Gen.Const("7"),
            Gen.Double.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Const("NaN"), Gen.Const("1e999"), Gen.Const("' OR 1=1 --"));
        // A valid request of each kind, then a few of its fields replaced, dropped or added.
        Dictionary<string, string>[] Valid() =>
        [
            new() { ["imei"] = "i", ["androidId"] = "a", ["address"] = "m", ["mobileType"] = "android", ["gameCode"] = "7" },
            new() { ["vornUdid"] = real.Udid, ["platformType"] = "gp", ["platformAccount"] = "u", ["nikename"] = "n", ["head"] = "h", ["gameCode"] = "7", ["token"] = real.Token },
            new() { ["vornUdid"] = real.Account, ["userHead"] = "1", ["userName"] = "n", ["rankName"] = "normal", ["userScore"] = "5", ["gameCode"] = "7", ["token"] = real.Token },
            new() { ["vornUdid"] = real.Account, ["rankName"] = "normal", ["gameCode"] = "7", ["token"] = real.Token },
            new() { ["vornUdid"] = real.Account, ["rankName"] = "normal", ["gameCode"] = "7", ["token"] = real.Token },
        ];
        // A null value marks a field to remove; otherwise the field is set, whether or not the
        // form had it.
        var change = Gen.Select(Gen.Int[0, Fields.Length - 1], Gen.Bool, value, (i, drop, v) => (Field: Fields[i], Value: drop ? null : v));
        var request = Gen.Select(Gen.Int[0, Paths.Length - 1], change.Array[0, 4]).Select(r =>
        {
            // The index picks both path and form, so Valid must list its forms in the order of
            // Paths. Valid builds new dictionaries on each call because the changes below edit the
            // form in place and would otherwise leak into later samples.
            var form = Valid()[r.Item1];
            foreach (var (f, v) in r.Item2)
                if (v is null) form.Remove(f);
                else form[f] = v;
            return (r.Item1, form.Select(kv => (kv.Key, kv.Value)).ToArray());
        });
        await request.SampleAsync(async t =>
        {
            var (p, form) = t;
            var path = Paths[p];
            // "/rank/t" matches total and today but not upload, so the two reads go out as GET
            // with a query and the rest as POST.
            var (status, reply) = path.Contains("/rank/t", StringComparison.Ordinal)
                ? await s.Send(new HttpRequestMessage(HttpMethod.Get, s.BaseUrl + path + "?" +
                    string.Join('&', form.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2)))))
                : await s.PostRaw(path, form);
            Assert.True(status is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{status} for {path}");
            if (status == HttpStatusCode.OK)
            {
                Assert.True(reply.TryGetProperty("code", out _));
                Assert.True(reply.TryGetProperty("msg", out _));
            }
        }, iter: 300, threads: 1);
        // The real player is untouched by whatever went through.
        Assert.Equal(0, (await Player.Guest(s, real.Udid, real.Token, "real")).GetProperty("code").GetInt32());
    }
}
