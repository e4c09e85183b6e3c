using System.Text.Json;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>Reads which provider packages a build uses from the configuration resource.</summary>
public static class SDKConfigReader
{
    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>"Configs/SDKConfig": the resource is addressed without its file ending.</summary>
    public static string ConfigResourcePath =>
        SDKDefine.SDK_CONFIG_FILE_PATH + "/" + Path.GetFileNameWithoutExtension(SDKDefine.SDK_CONFIG_FILE_NAME);

    /// <summary>
    /// The configuration the facade uses; never absent. Only selection flags come from the file: themes, type
    /// names and package information always come from the built-in list, and unknown package names are ignored.
    /// </summary>
    public static SDKConfigData ReadConfigData()
    {
        var text = Engine.Current.Resources.LoadText(ConfigResourcePath);
        var result = GetInitConfigData();
        if (text is null) return result;

        SDKConfigData? file;
        try
        {
            file = JsonSerializer.Deserialize<SDKConfigData>(text, JsonOptions);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A broken file must not stop start-up; it then selects nothing.
            Log.Error($"SDK config {ConfigResourcePath} is not valid JSON ({ex.Message}); no provider is used.");
            return result;
        }
        if (file?.allState is null) return result;

        foreach (var f in file.allState)
        {
            if (f is null || !f.selected) continue;
            foreach (var r in result.allState)
            {
                if (!string.Equals(r.sdkName, f.sdkName, StringComparison.Ordinal)) continue;
                r.selected = true;
                if (r.sdkTheme == SDKPackageTheme.Ads)
                {
                    r.bannerSelected = f.bannerSelected;
                    r.interSelected = f.interSelected;
                    r.videoSelected = f.videoSelected;
                }
            }
        }
        return result;
    }

    /// <summary>Every known package in numeric order, nothing selected, all ad flags set.</summary>
    public static SDKConfigData GetInitConfigData()
    {
        var data = new SDKConfigData();
        foreach (var type in Enum.GetValues<SDKPackageType>())
        {
            if (type == SDKPackageType.Unidentify) continue;
            string full = type.ToString();
            int cut = full.IndexOf('_', StringComparison.Ordinal);
            string themePart = full[..cut];
            string packagePart = full[(cut + 1)..];
            data.allState.Add(new SDKUnitState(GetSDKPackageTheme(themePart), full, packagePart));
        }
        return data;
    }

    /// <summary>The first theme, in numeric order, whose name occurs in the text; <c>Unidentify</c> if none.</summary>
    public static SDKPackageTheme GetSDKPackageTheme(string sdkTheme) =>
        FirstContained(sdkTheme, SDKPackageTheme.Unidentify);

    /// <summary>The first package type, in numeric order, whose name occurs in the text; <c>Unidentify</c> if none.</summary>
    public static SDKPackageType GetSDKPackageType(string sdkType) =>
        FirstContained(sdkType, SDKPackageType.Unidentify);

    static TEnum FirstContained<TEnum>(string? text, TEnum none) where TEnum : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return none;
        foreach (var v in Enum.GetValues<TEnum>())
            if (text.Contains(v.ToString(), StringComparison.Ordinal)) return v;
        return none;
    }
}
