using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkbrawl.Platform;
using static Inkbrawl.Platform.JsonText;

namespace Inkbrawl.Services;

/// <summary>
/// Client of the game-service server: device registration (the id is kept in "_HALVEK_UDID_", the device's secret
/// token beside it in "_HALVEK_TOKEN_"), guest and platform login, rank upload, total and today's rankings, server
/// time and the game record; every request after registration carries the token as "token". Requests run on worker threads;
/// every answer is handled on the main thread and every <c>back</c> is called there, at most once. Registration and
/// guest login retry network failures through <see cref="serviceQueue"/>, run every 1.5 s, until a shared counter
/// passes its limit. With no game-service address set, they wait for one instead of failing every 1.5 s.
/// </summary>
public sealed class SDKService : Singleton<SDKService>
{
    public const string UdidKey = "_HALVEK_UDID_";

    /// <summary>The token the server issued with the device id; the preferences are the game's store for such ids.</summary>
    public const string TokenKey = "_HALVEK_TOKEN_";
    const string MobileType = "android";
    const int RegisterRetryLimit = 10;
    const int GuestRetryLimit = 5;

    public string? _vornAccount;
    public string? _vornHeadUrl;
    public string? _vornNikename;
    string? _vornUdid;
    string? _vornToken;
    int _TimeOutCount;
    float TimeDelta;
    string? _uniqueIdentifier1, _uniqueIdentifier2, _uniqueIdentifier3;
    string _deviceName = "默认";

    // Shared with the worker threads: touched only under its own lock, together with _TimeOutCount.
    Queue<Action> serviceQueue = new();

    // Registration and login asked for while no game-service address is set, and the settings that had none:
    // they are sent once an address is there, and nothing is tried (or logged) until then.
    readonly List<Action> waitingForServer = new();
    NetSettings? settingsWithoutServer;

    /// <summary>The device id in use ("" before registration).</summary>
    public string vornUdid => _vornUdid ?? "";

    protected override void Awake()
    {
        lock (serviceQueue)
        {
            serviceQueue.Clear();
            _TimeOutCount = 0;
        }
        waitingForServer.Clear();
        settingsWithoutServer = null;
        var device = gameObject.Engine.Device;
        _uniqueIdentifier1 = _uniqueIdentifier2 = _uniqueIdentifier3 = device.deviceUniqueIdentifier;
        _deviceName = device.deviceName;
        // The dispatcher must exist before a worker thread looks for it.
        _ = UFThreadLoom.Current;
    }

    protected override void Update()
    {
        TimeDelta += Time.deltaTime;
        if (TimeDelta <= NetSettings.Current.RetryIntervalSeconds) return;
        TimeDelta = 0;
        if (waitingForServer.Count > 0) SendIfServerSet();
        while (true)
        {
            Action next;
            lock (serviceQueue)
            {
                if (serviceQueue.Count == 0) break;
                next = serviceQueue.Dequeue();
            }
            next();
        }
    }

    /// <summary>Parks a request while no game-service address is set; false when there is one to send it to.</summary>
    bool WaitForServer(Action request)
    {
        var settings = NetSettings.Current;
        if (HttpUtils.IsAbsolute(settings.GameServiceUrl)) return false;
        if (waitingForServer.Count == 0) Log.Info("Halveksdk:no game-service address set; registration and login wait for one");
        waitingForServer.Add(request);
        settingsWithoutServer = settings;
        return true;
    }

    void SendIfServerSet()
    {
        // Settings are replaced as a whole, so unchanged ones need no second look.
        var settings = NetSettings.Current;
        if (ReferenceEquals(settings, settingsWithoutServer)) return;
        settingsWithoutServer = settings;
        if (!HttpUtils.IsAbsolute(settings.GameServiceUrl)) return;
        var requests = waitingForServer.ToArray();
        waitingForServer.Clear();
        foreach (var request in requests) request();
    }

    static Dictionary<string, string> Common(Dictionary<string, string> p)
    {
        p["mobileType"] = MobileType;
        p["gameCode"] = NetSettings.Current.AppId;
        return p;
    }

    /// <summary>Adds the device's token, when it has one, after the request's other fields.</summary>
    Dictionary<string, string> WithToken(Dictionary<string, string> p)
    {
        if (!string.IsNullOrEmpty(_vornToken)) p["token"] = _vornToken;
        return p;
    }

    public void startRegister(Action<bool, string>? back)
    {
        var s = Prefs.GetString(UdidKey, "");
        // An id kept by a build from before tokens is registered afresh: a server that checks callers refuses it.
        if (s == "" || !Prefs.HasKey(TokenKey))
        {
            registerMobile(back);
            return;
        }
        _vornUdid = s;
        _vornToken = Prefs.GetString(TokenKey, "");
        back?.Invoke(true, s);
    }

    void registerMobile(Action<bool, string>? back)
    {
        if (WaitForServer(() => registerMobile(back))) return;
        var url = ParamsDefine.VORNSERVER_URL_REGISTER;
        var p = Common(new Dictionary<string, string>
        {
            ["imei"] = _uniqueIdentifier1 ?? "",
            ["androidId"] = _uniqueIdentifier2 ?? "",
            ["address"] = _uniqueIdentifier3 ?? "",
        });
        Log.Info("Halveksdk:注册手机=>" + url);
        RetryingPost("注册手机", url, p, RegisterRetryLimit, () => registerMobile(back), back, root =>
        {
            if (!TryText(Member(root["content"], "vornUdid"), out var udid) || udid == "") return false;
            _vornUdid = udid;
            // A server that issues no token leaves it empty; such a server does not ask for one.
            _vornToken = TryText(Member(root["content"], "token"), out var token) ? token : "";
            Prefs.SetString(UdidKey, udid);
            Prefs.SetString(TokenKey, _vornToken);
            Prefs.Save();
            back?.Invoke(true, udid);
            return true;
        }, onFailCode: null);
    }

    public void loginWithGuest(Action<bool, string>? back)
    {
        if (WaitForServer(() => loginWithGuest(back))) return;
        var url = ParamsDefine.VORNSERVER_URL_LOGIN;
        var p = WithToken(Common(new Dictionary<string, string>
        {
            ["vornUdid"] = _vornUdid ?? "",
            ["platformType"] = "guest",
            ["nikename"] = _deviceName,
        }));
        // Common adds the two constants last, after the request's own parameters.
        Log.Info("Halveksdk:游客登录=>" + url);
        RetryingPost("游客登录", url, p, GuestRetryLimit, () => loginWithGuest(back), back, root =>
        {
            var content = root["content"];
            if (!TryText(Member(content, "vornAccount"), out var account) || !TryText(Member(content, "nikename"), out var nick)) return false;
            _vornAccount = account;
            _vornNikename = nick;
            back?.Invoke(true, "");
            return true;
        }, onFailCode: code =>
        {
            // The server no longer knows this device, or not with this token: the next start registers again.
            if (code is "2000" or "2002")
            {
                Prefs.SetString(UdidKey, "");
                Prefs.DeleteKey(TokenKey);
                Prefs.Save();
            }
        });
    }

    public void loginWithPlatform(string platform, string userId, string name, string head, Action<bool, string>? back)
    {
        var url = ParamsDefine.VORNSERVER_URL_LOGIN;
        var p = WithToken(Common(new Dictionary<string, string>
        {
            ["vornUdid"] = _vornUdid ?? "",
            ["platformType"] = platform,
            ["platformAccount"] = userId,
            ["nikename"] = name,
            ["head"] = head,
        }));
        Log.Info("Halveksdk:平台登录=>" + url);
        HttpUtils.AsyncHttoPost(url, p, text => UFThreadLoom.QueueOnMainThread(() =>
            HandleReply("平台登录", text, back, root =>
            {
                var c = root["content"];
                if (!TryText(Member(c, "vornAccount"), out var account) || !TryText(Member(c, "nikename"), out var nick)
                    || !TryText(Member(c, "head"), out var headUrl)) return false;
                _vornAccount = account;
                _vornNikename = nick;
                _vornHeadUrl = headUrl;
                back?.Invoke(true, "");
                return true;
            }, null)));
    }

    public void uploadRankInfo(string name, int headID, float score, string rankName)
    {
        if (string.IsNullOrEmpty(_vornAccount))
        {
            Log.Error("登录不成功，account不存在");
            return;
        }
        var url = ParamsDefine.VORNSERVER_URL_UPLOADRANK;
        var p = WithToken(Common(new Dictionary<string, string>
        {
            ["vornUdid"] = _vornAccount,
            ["userHead"] = headID.ToString(CultureInfo.InvariantCulture),
            ["userName"] = name,
            ["rankName"] = rankName,
            ["userScore"] = score.ToString(CultureInfo.InvariantCulture),
        }));
        Log.Info("Halveksdk:上传排行信息=>" + url);
        HttpUtils.AsyncHttoPost(url, p, text => UFThreadLoom.QueueOnMainThread(() =>
            HandleReply("上传排行信息", text, null, _ =>
            {
                Log.Info("Halveksdk:上传排行信息成功");
                return true;
            }, null)));
    }

    public void TotalRank(Action<bool, string>? back, string rankName) =>
        Rank("获取总排行", ParamsDefine.VORNSERVER_URL_TOTALRANK, back, rankName);

    public void TodayRank(Action<bool, string>? back, string rankName) =>
        Rank("获取当日排行", ParamsDefine.VORNSERVER_URL_TODAYRANK, back, rankName);

    void Rank(string what, string url, Action<bool, string>? back, string rankName)
    {
        if (string.IsNullOrEmpty(_vornAccount))
        {
            Log.Error("登录不成功，account不存在");
            return;
        }
        var p = WithToken(Common(new Dictionary<string, string> { ["vornUdid"] = _vornAccount, ["rankName"] = rankName }));
        Log.Info("Halveksdk:" + what + "=>" + url + "?" + p.GetType());
        HttpUtils.AsyncHttpGet(url, p, text => UFThreadLoom.QueueOnMainThread(() =>
            HandleReply(what, text, back, _ =>
            {
                back?.Invoke(true, text);
                return true;
            }, null)));
    }

    public void getServerTime(Action<bool, string>? back)
    {
        HttpUtils.AsyncHttpGet(ParamsDefine.VORNSERVERTIME_URL, null, text => UFThreadLoom.QueueOnMainThread(() =>
        {
            if (this == null) return;
            Log.Info("获取服务器时间：" + Logger.Cap(text, NetSettings.LoggedReplyChars));
            if (!TryParseReply(text, out var root, out var code))
            {
                back?.Invoke(false, "获取服务器:json字符为空");
                return;
            }
            if (code == "0")
            {
                if (TryText(root["content"], out var content)) back?.Invoke(true, content);
                else back?.Invoke(false, "获取服务器:json字符为空");
                return;
            }
            back?.Invoke(false, TryText(root["msg"], out var msg) ? msg : "获取服务器:json字符为空");
        }));
    }

    public void AddGame()
    {
        var s = NetSettings.Current;
        var url = ParamsDefine.VORNSERVER_URL_GAME;
        var p = new Dictionary<string, string>
        {
            ["platformId"] = s.GamePlatformId,
            ["platformUrl"] = s.GamePlatformUrl,
            ["platformVersion"] = "1.0",
            ["name"] = s.GameName,
            ["mobileType"] = MobileType,
        };
        WithToken(p);
        Log.Info("Halveksdk:注册游戏=>" + url);
        HttpUtils.AsyncHttoPost(url, p, s.ServiceTimeoutMs, (_, text) =>
            UFThreadLoom.QueueOnMainThread(() => Log.Info("Halveksdk:注册游戏<=" + Logger.Cap(text, NetSettings.LoggedReplyChars))));
    }

    /// <summary>The game's build number.</summary>
    public static int GetVersionCode()
    {
        foreach (var a in typeof(SDKService).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "BuildNumber" && int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                return n;
        return typeof(SDKService).Assembly.GetName().Version?.Build ?? 0;
    }

    /// <summary>The application record; nothing sends it yet.</summary>
    public static Dictionary<string, string> uploadGameinfoToService()
    {
        var s = NetSettings.Current;
        return new Dictionary<string, string>
        {
            ["package"] = s.AppPackageName,
            ["channel"] = s.AppChannel,
            ["version"] = s.AppVersion,
            ["build"] = GetVersionCode().ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Attempts, retries and the final network failure of registration and guest login.</summary>
    void RetryingPost(string what, string url, Dictionary<string, string> p, int limit, Action retry,
        Action<bool, string>? back, Func<JsonNode, bool> onOk, Action<string>? onFailCode)
    {
        HttpUtils.AsyncHttoPost(url, p, NetSettings.Current.ServiceTimeoutMs, (success, text) =>
        {
            if (success)
            {
                UFThreadLoom.QueueOnMainThread(() => HandleReply(what, text, back, onOk, onFailCode));
                return;
            }
            bool giveUp;
            lock (serviceQueue)
            {
                giveUp = _TimeOutCount > limit;
                if (giveUp) _TimeOutCount = 0;
                else
                {
                    _TimeOutCount++;
                    serviceQueue.Enqueue(retry);
                }
            }
            if (giveUp) UFThreadLoom.QueueOnMainThread(() => back?.Invoke(false, "Halveksdk:" + what + "网络异常"));
        });
    }

    /// <summary>The reply step shared by the form requests; a reply lacking a member its path reads counts as unparsable.</summary>
    void HandleReply(string what, string text, Action<bool, string>? back, Func<JsonNode, bool> onOk, Action<string>? onFailCode)
    {
        if (this == null) return;
        // The registration reply holds the device's token: the log gets it hidden.
        Log.Info("Halveksdk:" + what + "<=" + Logger.Cap(LogSecrets.Redact(text), NetSettings.LoggedReplyChars));
        if (TryParseReply(text, out var root, out var code))
        {
            if (code == "0")
            {
                if (onOk(root)) return;
            }
            else if (TryText(root["msg"], out var msg))
            {
                onFailCode?.Invoke(code);
                Log.Info("Halveksdk:" + what + "－ " + msg);
                back?.Invoke(false, msg);
                return;
            }
        }
        // Hidden before the cut, so a token the cut runs through is not half shown.
        Log.Error("Halveksdk:" + what + "转换Json格式失败:" + Logger.Cap(LogSecrets.Redact(text), NetSettings.LoggedReplyChars));
        back?.Invoke(false, "Halveksdk:" + what + "json字符解析异常");
    }

    static readonly JsonDocumentOptions ReplyOptions = new() { AllowDuplicateProperties = false };

    internal static bool TryParseReply(string text, out JsonNode root, out string code)
    {
        root = null!;
        code = "";
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            // Duplicate member names fail here, not later inside a handler.
            var node = JsonNode.Parse(text, documentOptions: ReplyOptions);
            if (node is not JsonObject obj || !TryText(obj["code"], out code)) return false;
            root = obj;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
