/*
 * Fetches the online parameters when the component awakes and answers lookups by name from the
 * list in memory. The request's callback queues Apply through UFThreadLoom, so the reply is parsed
 * and paramsData replaced on the main thread, where no lock is needed. A good reply is also saved
 * to the preferences, while an empty or unreadable one loads the saved copy instead. The enum
 * overloads turn their value into text and share the string lookups.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Online parameters: fetched once per run, the last good reply kept in the preference "VornParams" so a run
/// without network still has the previous values. Lookups answer the caller's default until a list is present.
/// </summary>
public sealed class VornParamManager : Singleton<VornParamManager>
{
    public VornParamsData? paramsData;

    protected override void Awake()
    {
        // The dispatcher must exist before a worker thread looks for it.
        _ = UFThreadLoom.Current;
        InitialParams();
    }

    /// <summary>
    /// Returns before the reply is there; paramsData changes only when the queued Apply runs in a
    /// later frame.
    /// </summary>
    public void InitialParams()
    {
        HttpUtils.AsyncHttpGet(ParamsDefine.VORNPARAMS_URL, null, text => UFThreadLoom.QueueOnMainThread(() => Apply(text)),
            NetSettings.Current.MaxParamsReplyBytes);
    }

    void Apply(string text)
    {
        // The request can outlast this component, so a reply that comes after its destruction is
        // dropped.
        if (this == null) return;
        if (text == "")
        {
            paramsData = GetParamsFromLocal();
        }
        else if (TryParse(text, out var parsed))
        {
            // The JSON text "null" parses well but gives a null object: paramsData becomes null,
            // and the stored copy is left as it was.
            paramsData = parsed;
            if (parsed is not null) SaveParamsToLocal(parsed);
        }
        else
        {
            Log.Info("转换Json格式失败:" + Logger.Cap(text, NetSettings.LoggedReplyChars));
            paramsData = GetParamsFromLocal();
        }
        if (paramsData?.dataList is { } list)
        {
            // A parsed list may hold null entries, hence the null-conditional reads.
            var sb = new StringBuilder("获取在线参数:");
            foreach (var p in list) sb.Append(" || ").Append(p?.name).Append(" : ").Append(p?.value);
            Log.Info(Logger.Cap(sb.ToString(), NetSettings.LoggedReplyChars));
        }
    }

    /// <summary>The reply as the parameter list; false for anything that is not one (the callers then use the stored copy).</summary>
    internal static bool TryParse(string text, out VornParamsData? data)
    {
        try
        {
            data = JsonSerializer.Deserialize<VornParamsData>(text, JsonText.Relaxed);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            data = null;
            return false;
        }
    }

    /// <summary>
    /// Null when nothing is stored or the stored text does not parse; Apply assigns that null too,
    /// and lookups then give defaults.
    /// </summary>
    public VornParamsData? GetParamsFromLocal()
    {
        var stored = Prefs.GetString(ParamsDefine.VORNPARAMS_SAVE_STRING, "");
        if (stored == "") return null;
        if (TryParse(stored, out var data)) return data;
        Log.Error("转换Json格式失败:" + Logger.Cap(stored, NetSettings.LoggedReplyChars));
        return null;
    }

    public void SaveParamsToLocal(VornParamsData pData)
    {
        Prefs.SetString(ParamsDefine.VORNPARAMS_SAVE_STRING, JsonSerializer.Serialize(pData, JsonText.Relaxed));
        Prefs.Save();
    }

    /// <summary>
    /// The member's name is the key sent to Find, so renaming an enum member changes which
    /// parameter is read.
    /// </summary>
    public string GetParam(VornParamsType pType, string defaultVal) => GetParam(pType.ToString(), defaultVal);

    public int GetParam_Int(VornParamsType pType, int defaultVal) => GetParam_Int(pType.ToString(), defaultVal);

    public string GetParam(string pType, string defaultVal)
    {
        // An entry that exists without a value gives "", not the default; the default is for a
        // missing entry.
        if (Find(pType) is { } unit) return unit.value ?? "";
        Log.Info("在线参数列表中无该值=>" + pType + " 使用默认值:" + defaultVal);
        return defaultVal;
    }

    public int GetParam_Int(string pType, int defaultVal)
    {
        var unit = Find(pType);
        if (unit is null)
        {
            Log.Info("在线参数列表中无该值=>" + pType + " 使用默认值:" + defaultVal.ToString(CultureInfo.InvariantCulture));
            return defaultVal;
        }
        // Accepts a sign and surrounding spaces: " -12 " gives -12. "1.5", "1,000", an
        // out-of-range number or a null value falls through to the default.
        if (int.TryParse(unit.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Info("在线参数格式错误=>" + pType + ":" + unit.value + " 使用默认值:" + defaultVal.ToString(CultureInfo.InvariantCulture));
        return defaultVal;
    }

    /// <summary>
    /// Names match by exact case, and the first of several equal names wins.
    /// </summary>
    VornParamUnit? Find(string name)
    {
        if (paramsData?.dataList is not { } list) return null;
        foreach (var p in list)
            if (p is not null && string.Equals(p.name, name, StringComparison.Ordinal)) return p;
        return null;
    }
}
