using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// The house ads' words. The game hands in its text lookup (the current language's table), so the ads speak
/// the game's language; a key the lookup lacks, or no lookup at all, shows the English text.
/// </summary>
public static class CorvelAdsTexts
{
    static readonly EngineLocal<Func<string, string?>?> lookup = new(static () => null);

    /// <summary>Key to text in the current language, or null for a key it does not know. Per engine.</summary>
    public static Func<string, string?>? Lookup
    {
        get => lookup.ValueOrInitial;
        set => lookup.Value = value;
    }

    /// <summary>The English texts, by key (also the texts shown without a lookup).</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ad_badge"] = "AD",
        ["ad_video_title"] = "REWARD VIDEO",
        ["ad_video_tagline"] = "Watch to the end for your reward",
        ["ad_inter_tagline"] = "Draw it. Arm it. Brawl!",
        ["ad_collect"] = "COLLECT",
        ["ad_keep_playing"] = "KEEP PLAYING",
        ["ad_thanks"] = "Thanks for playing Inkbrawl",
        ["ad_inside"] = "New arenas, bosses and weapons inside",
        ["ad_reward_earned"] = "Reward earned!",
        ["ad_reward_in"] = "Reward in {0} s",
        ["ad_banner_line"] = "Draw it. Arm it. Brawl! New arenas every week.",
        ["ad_play"] = "PLAY",
    };

    public static string Get(string key)
    {
        var text = Lookup?.Invoke(key);
        if (!string.IsNullOrEmpty(text)) return text;
        return English.TryGetValue(key, out var english) ? english : key;
    }

    /// <summary>A text with one number in place of its "{0}".</summary>
    public static string Get(string key, int number)
        => Get(key).Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
