/*
 * Plays the client's side of the protocol for the tests. Join registers a device, logs it in as a
 * guest and returns a Player, whose Upload and Board then act with what was issued. The order is
 * fixed: registration gives the token that login needs, and login gives the account id that
 * uploads and boards send. The field vornUdid holds the device id in registration replies and
 * logins, but the account id in uploads and board reads.
 */
using System.Net;
using System.Text.Json;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>A game client's identity on the server: its device, token and guest account.</summary>
public sealed record Player(string Udid, string Token, string Account)
{
    public const string Game = "7";

    public static async Task<(string Udid, string Token)> Register(ReferenceServer s, string identifiers)
    {
        // One string fills all three identifiers, so equal strings imitate a copied device.
        var reg = await s.Post("/app/v1/mobile/register", ("imei", identifiers), ("androidId", identifiers), ("address", identifiers),
            ("mobileType", "android"), ("gameCode", Game));
        Assert.Equal(0, reg.GetProperty("code").GetInt32());
        var c = reg.GetProperty("content");
        return (c.GetProperty("vornUdid").GetString()!, c.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// The reply's code is left unchecked so that tests can use this for refused logins too.
    /// </summary>
    public static Task<JsonElement> Guest(ReferenceServer s, string udid, string token, string nick = "pc") =>
        s.Post("/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", nick),
            ("mobileType", "android"), ("gameCode", Game), ("token", token));

    public static Task<JsonElement> Platform(ReferenceServer s, string udid, string token, string user, string nick = "N", string head = "h.png") =>
        s.Post("/app/v1/member/register", ("vornUdid", udid), ("platformType", "gp"), ("platformAccount", user), ("nikename", nick),
            ("head", head), ("mobileType", "android"), ("gameCode", Game), ("token", token));

    public static async Task<Player> Join(ReferenceServer s, string identifiers)
    {
        var (udid, token) = await Register(s, identifiers);
        var login = await Guest(s, udid, token, identifiers);
        Assert.Equal(0, login.GetProperty("code").GetInt32());
        return new Player(udid, token, login.GetProperty("content").GetProperty("vornAccount").GetString()!);
    }

    /// <summary>
    /// Asserts HTTP 200 but not the code inside the reply, so a wrong token comes back for the
    /// caller to judge; use UploadRaw where the status itself may differ.
    /// </summary>
    public async Task<JsonElement> Upload(ReferenceServer s, string score, string name = "me", string board = "normal", string? token = null, string? account = null)
    {
        var (status, reply) = await UploadRaw(s, score, name, board, token, account);
        Assert.Equal(HttpStatusCode.OK, status);
        return reply;
    }

    /// <summary>
    /// Null falls back to this player's own account and token, while an empty string is sent as it
    /// is, which lets a test upload without a token.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Reply)> UploadRaw(ReferenceServer s, string score, string name = "me", string board = "normal",
        string? token = null, string? account = null) =>
        s.PostRaw("/app/v1/rank/upload", ("vornUdid", account ?? Account), ("userHead", "1"), ("userName", name), ("rankName", board),
            ("userScore", score), ("mobileType", "android"), ("gameCode", Game), ("token", token ?? Token));

    public Task<JsonElement> Board(ReferenceServer s, string which = "total", string board = "normal", string? token = null) =>
        s.Get("/app/v1/rank/" + which, ("vornUdid", Account), ("rankName", board), ("mobileType", "android"), ("gameCode", Game), ("token", token ?? Token));
}
