/*
 * Holds the device's identity strings and system language as settable properties, whose defaults
 * stand until something overwrites them. FromCulture picks a language from the start of a culture
 * name. It is static and stores nothing, so a caller must assign the result to systemLanguage for
 * it to take effect.
 */
namespace Inkbrawl.Platform;

/// <summary>Languages the system may report.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    /// <summary>
    /// FromCulture never returns this value: a plain "zh" gives ChineseSimplified.
    /// </summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Russian,
    Portuguese,
    Italian,
}

/// <summary>Facts about the device. Hosts fill them from the operating system; tests set them.</summary>
public sealed class DeviceInfo
{
    public string deviceUniqueIdentifier { get; set; } = "headless-device";

    public string deviceName { get; set; } = "headless";

    public string deviceModel { get; set; } = "desktop";

    public SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Maps a culture name ("zh-CN", "ko") to a system language.</summary>
    public static SystemLanguage FromCulture(string culture)
    {
        // Invariant lower-casing lets the ordinal tests below match "zh-TW" and "ZH-tw" alike,
        // whatever the system locale.
        var c = culture.ToLowerInvariant();
        // These tests must come before the plain "zh" one, which would claim them too:
        // "zh-Hant-HK" gives ChineseTraditional, while "zh-CN" falls through to ChineseSimplified.
        if (c.StartsWith("zh-tw", StringComparison.Ordinal) || c.StartsWith("zh-hk", StringComparison.Ordinal) || c.StartsWith("zh-hant", StringComparison.Ordinal)) return SystemLanguage.ChineseTraditional;
        if (c.StartsWith("zh", StringComparison.Ordinal)) return SystemLanguage.ChineseSimplified;
        if (c.StartsWith("ja", StringComparison.Ordinal)) return SystemLanguage.Japanese;
        if (c.StartsWith("ko", StringComparison.Ordinal)) return SystemLanguage.Korean;
        if (c.StartsWith("en", StringComparison.Ordinal)) return SystemLanguage.English;
        if (c.StartsWith("fr", StringComparison.Ordinal)) return SystemLanguage.French;
        if (c.StartsWith("de", StringComparison.Ordinal)) return SystemLanguage.German;
        if (c.StartsWith("es", StringComparison.Ordinal)) return SystemLanguage.Spanish;
        if (c.StartsWith("ru", StringComparison.Ordinal)) return SystemLanguage.Russian;
        if (c.StartsWith("pt", StringComparison.Ordinal)) return SystemLanguage.Portuguese;
        if (c.StartsWith("it", StringComparison.Ordinal)) return SystemLanguage.Italian;
        // An unlisted language, such as "nl-NL", gives Unknown rather than an exception.
        return SystemLanguage.Unknown;
    }
}
