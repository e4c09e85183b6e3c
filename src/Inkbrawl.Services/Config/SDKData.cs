/*
 * Answers named settings from one dictionary that is filled on first use. Each property passes its
 * own name to Get, which calls Load when nothing is cached yet; Load merges the shipped text and
 * then the machine file, and that order is what gives the machine file precedence. The result
 * stays in loaded, so later edits to either file go unseen until Reload clears it. A source that
 * Merge rejects is logged and contributes nothing, which a caller sees as a missing setting.
 */
using System.Text.Json;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Per-build application identity and provider account settings. Nothing is written into the code: the values come
/// from the settings file shipped with the game (resource "Configs/SDKData", empty values by default), and a file
/// "SDKData.json" in the data folder overrides them key by key on one machine. Each file is a flat JSON object of
/// strings (<see cref="UPADS_ZONE"/> is a number). Unknown keys are kept and readable through <see cref="Get"/>.
/// </summary>
public static class SDKData
{
    /// <summary>
    /// Addressed without a file ending because it is a resource name for LoadText, unlike the
    /// machine file below, which is a real file name joined to the data folder.
    /// </summary>
    public const string SettingsResourcePath = "Configs/SDKData";
    public const string MachineFileName = "SDKData.json";

    /// <summary>
    /// Null means "not read yet". An empty dictionary is a finished result and is kept, so a build
    /// with no settings does not look for its files again on each lookup.
    /// </summary>
    static readonly EngineLocal<Dictionary<string, string>?> loaded = new(static () => null);

    // Application
    public static string APP_VERSION => Get(nameof(APP_VERSION));
    /// <summary>
    /// The property name is also the JSON key, through nameof, and keys are compared by case.
    /// Renaming one of these properties therefore changes the key that the settings files must
    /// contain.
    /// </summary>
    public static string APP_NAME => Get(nameof(APP_NAME));
    public static string APP_ID => Get(nameof(APP_ID));
    public static string TEAM_ID => Get(nameof(TEAM_ID));
    public static string APP_PACKAGE_NAME => Get(nameof(APP_PACKAGE_NAME));
    public static string APP_CHANNEL => Get(nameof(APP_CHANNEL));
    public static string HALVEK_KEY => Get(nameof(HALVEK_KEY));
    public static string GAME_UPDATE_BOUNDLE => Get(nameof(GAME_UPDATE_BOUNDLE));
    public static string APP_URL_ANDROID => Get(nameof(APP_URL_ANDROID));
    public static string APP_URL_IOS => Get(nameof(APP_URL_IOS));

    // Analytics
    public static string UMENG_KEY_IOS => Get(nameof(UMENG_KEY_IOS));
    public static string UMENG_KEY_ANDROID => Get(nameof(UMENG_KEY_ANDROID));
    public static string FACEBOOK_ANALYSTIC_KEY => Get(nameof(FACEBOOK_ANALYSTIC_KEY));
    public static string AppsFlayer_KEY_IOS => Get(nameof(AppsFlayer_KEY_IOS));
    public static string AppsFlayer_KEY_ANDROID => Get(nameof(AppsFlayer_KEY_ANDROID));
    public static string FLURRY_API_KEY => Get(nameof(FLURRY_API_KEY));
    public static string ADJUST_TOKEN => Get(nameof(ADJUST_TOKEN));
    public static string Moonton_ID => Get(nameof(Moonton_ID));
    public static string Moonton_SECERT => Get(nameof(Moonton_SECERT));
    public static string OHAYOO_KEY => Get(nameof(OHAYOO_KEY));
    public static string BUGLY_ID => Get(nameof(BUGLY_ID));
    public static string DATARANGER_SCHEME => Get(nameof(DATARANGER_SCHEME));
    public static string DATARANGER_APPID => Get(nameof(DATARANGER_APPID));

    // Share
    public static string SHARE_KEY => Get(nameof(SHARE_KEY));
    public static string SHARE_SECRET => Get(nameof(SHARE_SECRET));
    public static string SHARE_WECHAT_KEY => Get(nameof(SHARE_WECHAT_KEY));
    public static string SHARE_WECHAT_SECRET => Get(nameof(SHARE_WECHAT_SECRET));
    public static string SHARE_FACEBOOK_KEY => Get(nameof(SHARE_FACEBOOK_KEY));
    public static string SHARE_FACEBOOK_SECRET => Get(nameof(SHARE_FACEBOOK_SECRET));
    public static string SHARE_IMAGE_NAME => Get(nameof(SHARE_IMAGE_NAME));

    // Ads
    public static string META_APPID => Get(nameof(META_APPID));
    public static string META_INTER_KEY => Get(nameof(META_INTER_KEY));
    public static string META_VIDEO_KEY => Get(nameof(META_VIDEO_KEY));
    public static string IRONSOURCE_BANNER_KEY => Get(nameof(IRONSOURCE_BANNER_KEY));
    public static string IRONSOURCE_INTER_KEY => Get(nameof(IRONSOURCE_INTER_KEY));
    public static string IRONSOURCE_VIDEO_KEY => Get(nameof(IRONSOURCE_VIDEO_KEY));
    public static string TTADS_IOS_APPID => Get(nameof(TTADS_IOS_APPID));
    public static string TTADS_IOS_BANNER_KEY => Get(nameof(TTADS_IOS_BANNER_KEY));
    public static string TTADS_IOS_INTER_KEY => Get(nameof(TTADS_IOS_INTER_KEY));
    public static string TTADS_IOS_VIDEO_KEY => Get(nameof(TTADS_IOS_VIDEO_KEY));
    public static string TTADS_ANDROID_APPID => Get(nameof(TTADS_ANDROID_APPID));
    public static string TTADS_ANDROID_BANNER_KEY => Get(nameof(TTADS_ANDROID_BANNER_KEY));
    public static string TTADS_ANDROID_INTER_KEY => Get(nameof(TTADS_ANDROID_INTER_KEY));
    public static string TTADS_ANDROID_VIDEO_KEY => Get(nameof(TTADS_ANDROID_VIDEO_KEY));
    public static string CORVEL_IOS_KEY => Get(nameof(CORVEL_IOS_KEY));
    public static string CORVEL_ANDROID_KEY => Get(nameof(CORVEL_ANDROID_KEY));
    public static string CORVEL_INTER_ZONEID => Get(nameof(CORVEL_INTER_ZONEID));
    public static string CORVEL_VIDEO_ZONEID => Get(nameof(CORVEL_VIDEO_ZONEID));
    public static string TOPON_APPID => Get(nameof(TOPON_APPID));
    public static string TOPON_APPKEY => Get(nameof(TOPON_APPKEY));
    public static string TOPON_INTER_KEY => Get(nameof(TOPON_INTER_KEY));
    public static string TOPON_VIDEO_KEY => Get(nameof(TOPON_VIDEO_KEY));
    public static string VUNGLE_INTER_KEY => Get(nameof(VUNGLE_INTER_KEY));
    public static string VUNGLE_VIDEO_KEY => Get(nameof(VUNGLE_VIDEO_KEY));
    public static string VUNGLE_KEY_IOS => Get(nameof(VUNGLE_KEY_IOS));
    public static string VUNGLE_KEY_ANDROID => Get(nameof(VUNGLE_KEY_ANDROID));
    public static string ADMOB_BANNER_KEY => Get(nameof(ADMOB_BANNER_KEY));
    public static string ADMOB_INTER_KEY => Get(nameof(ADMOB_INTER_KEY));
    public static string ADMOB_VIDEO_KEY => Get(nameof(ADMOB_VIDEO_KEY));
    public static string ADMOB_KEY => Get(nameof(ADMOB_KEY));
    public static string APPODEAL_KEY => Get(nameof(APPODEAL_KEY));
    public static string FACEBOOK_BANNER_KEY => Get(nameof(FACEBOOK_BANNER_KEY));
    public static string FACEBOOK_INTER_KEY => Get(nameof(FACEBOOK_INTER_KEY));
    public static string FACEBOOK_VIDEO_KEY => Get(nameof(FACEBOOK_VIDEO_KEY));
    public static string UPADS_ANDROID_KEY => Get(nameof(UPADS_ANDROID_KEY));
    public static string UPADS_IOS_KEY => Get(nameof(UPADS_IOS_KEY));
    public static string UPADS_INTER_KEY => Get(nameof(UPADS_INTER_KEY));
    public static string UPADS_REWARD_KEY => Get(nameof(UPADS_REWARD_KEY));
    public static string UPADS_BANNER_KEY => Get(nameof(UPADS_BANNER_KEY));
    /// <summary>
    /// Holds 0 when the setting is missing, is not a whole number or does not fit an int: "7" gives
    /// 7, while "1.5" and "1e3" both give 0. The invariant culture keeps the machine's regional
    /// settings out of the parsing.
    /// </summary>
    public static int UPADS_ZONE => int.TryParse(Get(nameof(UPADS_ZONE)), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var z) ? z : 0;

    // Feedback
    public static string ALI_FB_KEY => Get(nameof(ALI_FB_KEY));
    public static string ALI_FB_SECRET => Get(nameof(ALI_FB_SECRET));

    /// <summary>The setting's value, "" when no file sets it.</summary>
    public static string Get(string key)
    {
        // Without an engine there are no resources and no data folder to read. This answer is not
        // cached, so an early call does not stop the files from being read once an engine exists.
        if (Engine.CurrentOrNull is null) return "";
        var values = loaded.Value ??= Load();
        return values.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>Reads the files again (after a test or a tool changed them).</summary>
    public static void Reload()
    {
        // Only drops the cached dictionary; the files are read by the next Get. Values a caller
        // has already copied out of a property do not change.
        if (Engine.CurrentOrNull is not null) loaded.Value = null;
    }

    /// <summary>
    /// Builds a fresh dictionary from both sources and never returns null, which is what lets Get
    /// treat null as "not loaded".
    /// </summary>
    static Dictionary<string, string> Load()
    {
        var engine = Engine.Current;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = engine.Resources.LoadText(SettingsResourcePath);
        // The result is ignored on purpose of order only: if the shipped text is rejected, Merge
        // has logged it and the machine file is still applied, then on its own.
        if (shipped is not null) Merge(values, shipped, SettingsResourcePath);
        // Merged second, so its keys replace shipped ones and the rest stay. Shipped
        // {"APP_ID":"a","UPADS_ZONE":3} with machine {"UPADS_ZONE":7} gives APP_ID "a" and
        // UPADS_ZONE "7".
        var machineFile = Path.Combine(engine.DataPath, MachineFileName);
        if (File.Exists(machineFile))
        {
            var text = DamagedFile.ReadBounded(machineFile, DamagedFile.MaxStoreBytes, out var problem);
            // Merge runs only when the read gave text. Either failure leaves the shipped values as
            // they were, since a rejected file adds nothing.
            if (text is null || !Merge(values, text, machineFile))
            {
                var aside = DamagedFile.SetAside(machineFile, DamagedFile.Stamp(machineFile, engine.Clock));
                // A failed read is explained by problem; a failed Merge has already logged its own
                // reason, hence "see above".
                Log.Error($"SDK settings {machineFile} unusable ({(text is null ? problem : "see above")}); moved to {aside}.");
            }
        }
        return values;
    }

    /// <summary>Adds the file's settings; false (nothing added) when it is not a JSON object.</summary>
    internal static bool Merge(Dictionary<string, string> into, string text, string source)
    {
        // Read in full first: a file that fails half-way adds nothing.
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // The default options apply, so comments and trailing commas make the whole file
            // invalid.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"SDK settings {source} are not a JSON object; ignored.");
                return false;
            }
            // A name listed twice in one file is not an error here; the last usable value wins.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        read[p.Name] = p.Value.GetString() ?? "";
                        break;
                    case JsonValueKind.Number:
                        // The number's text is kept exactly as written, so 1.50 stays "1.50" and
                        // long ids lose no digits.
                        read[p.Name] = p.Value.GetRawText();
                        break;
                    default:
                        // Null, true, false, arrays and nested objects end here. Only that key is
                        // skipped, so an earlier source's value for it survives, and the file
                        // still counts as usable. The name is capped because it comes from the
                        // file and could flood the log.
                        Log.Warning($"SDK setting {Logger.Cap(p.Name, 80)} in {source} is not a string; ignored.");
                        break;
                }
            }
            // Reached only after every property was read, so the caller's dictionary changes
            // completely or not at all.
            foreach (var (k, v) in read) into[k] = v;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Invalid text inside a valid document (a lone surrogate escape) fails only when read.
            Log.Error($"SDK settings {source} are not valid JSON ({ex.Message}); ignored.");
            // For the machine file this result makes Load set the file aside; for the shipped text
            // it has no further effect.
            return false;
        }
    }
}
