/*
 * Builds each server address on demand by appending a fixed path to a base address from the
 * current NetSettings, so nothing is cached here. The parameter address alone also carries a key,
 * as its last path segment. The constant at the end is the preference key under which
 * VornParamManager keeps its stored reply.
 */
namespace Inkbrawl.Services;

/// <summary>Addresses of the online-parameter and game-service servers (base addresses are build settings).</summary>
public static class ParamsDefine
{
    /// <summary>
    /// Each path below starts with a slash, so a base address that ends in one would give a double
    /// slash.
    /// </summary>
    static NetSettings S => NetSettings.Current;

    public static string VORNPARAMS_URL => S.ParamsServerUrl + "/gameserver/app/v1/gameParam/" + S.HalvekKey;
    public static string VORNSERVERTIME_URL => S.GameServiceUrl + "/app/v1/game/gettime";
    public static string VORNSERVER_URL_GAME => S.GameServiceUrl + "/app/v1/mobile/register";
    public static string VORNSERVER_URL_REGISTER => S.GameServiceUrl + "/app/v1/mobile/register";
    public static string VORNSERVER_URL_LOGIN => S.GameServiceUrl + "/app/v1/member/register";
    public static string VORNSERVER_URL_UPLOADRANK => S.GameServiceUrl + "/app/v1/rank/upload";
    public static string VORNSERVER_URL_TOTALRANK => S.GameServiceUrl + "/app/v1/rank/total";
    public static string VORNSERVER_URL_TODAYRANK => S.GameServiceUrl + "/app/v1/rank/today";
    public static string VORNSERVER_URL_CRASHREPORT => S.GameServiceUrl + "/app/v1/crash/report";

    public const string VORNPARAMS_SAVE_STRING = "VornParams";
}
