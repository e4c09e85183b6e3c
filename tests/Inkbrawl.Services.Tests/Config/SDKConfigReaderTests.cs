/*
 * Checks how the SDK package configuration becomes a list of per-package states. The built-in list
 * comes from GetInitConfigData, and ReadConfigData lays the JSON text at "Configs/SDKConfig" over
 * it. Tests that read a configuration start a host first, since ReadConfigData takes no engine
 * argument, and then look at the entries that Selected filters out. The rest cover the two name
 * lookups and the change listeners of a single state.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Config;

public class SDKConfigReaderTests
{
    /// <summary>
    /// Filtering keeps the list order, so tests can index the result and compare it as a sequence.
    /// </summary>
    static List<SDKUnitState> Selected(SDKConfigData data) => data.allState.Where(s => s.selected).ToList();

    [Fact]
    public void The_built_in_list_has_every_package_in_order_with_nothing_selected()
    {
        var data = SDKConfigReader.GetInitConfigData();
        Assert.Equal(20, data.allState.Count);
        Assert.Equal("Analystic_Umeng", data.allState[0].sdkType);
        Assert.Equal("Umeng", data.allState[0].sdkName);
        // The enum value is used as a list index here, so the enum and the built-in list must keep
        // the same order. A package inserted in one of them alone would make this lookup land on a
        // different entry.
        var corvel = data.allState[(int)SDKPackageType.Ads_CorvelAds];
        Assert.Equal(("CorvelAds", SDKPackageTheme.Ads), (corvel.sdkName, corvel.sdkTheme));
        Assert.Equal(SDKPackageTheme.Leaderboard, data.allState[19].sdkTheme);
        // The three ad flags start true while selected starts false, so selecting a package brings
        // in all its ad kinds unless a flag is turned off.
        Assert.All(data.allState, s => Assert.True(!s.selected && s.bannerSelected && s.interSelected && s.videoSelected));
        Assert.All(data.allState, s => Assert.Equal("", s.sdkInfo.version));
    }

    /// <summary>
    /// "ads" differs from "Ads" in letter case alone and still falls to Unidentify, the same result
    /// as text that contains no theme name.
    /// </summary>
    [Theory]
    [InlineData("Ads", SDKPackageTheme.Ads)]
    [InlineData("Other", SDKPackageTheme.Unidentify)]
    [InlineData("Leaderboard", SDKPackageTheme.Leaderboard)]
    [InlineData("ads", SDKPackageTheme.Unidentify)]
    public void Theme_lookup_is_a_case_sensitive_substring_match(string text, SDKPackageTheme expected) =>
        Assert.Equal(expected, SDKConfigReader.GetSDKPackageTheme(text));

    /// <summary>
    /// The second row shows that a name is found in the middle of other text, not just when the
    /// whole text equals it.
    /// </summary>
    [Theory]
    [InlineData("Ads_IronSource", SDKPackageType.Ads_IronSource)]
    [InlineData("x Share_Share y", SDKPackageType.Share_Share)]
    [InlineData("Nothing", SDKPackageType.Unidentify)]
    public void Type_lookup_finds_the_first_contained_name(string text, SDKPackageType expected) =>
        Assert.Equal(expected, SDKConfigReader.GetSDKPackageType(text));

    [Fact]
    public void Only_umeng_selects_one_analytics_entry()
    {
        using var host = ServicesHost.Start("Umeng");
        var s = Assert.Single(Selected(SDKConfigReader.ReadConfigData()));
        Assert.Equal(("Analystic_Umeng", SDKPackageTheme.Analystic), (s.sdkType, s.sdkTheme));
    }

    [Fact]
    public void Ad_flags_travel_from_the_file_and_unknown_or_reordered_entries_change_nothing_else()
    {
        // The file order is unknown, IronSource, Umeng, yet the result is Umeng, IronSource.
        // Entries are matched by name onto the built-in list, whose order wins, and a name without
        // a match is dropped.
        using var host = ServicesHost.Start(
            new ServicesHost.Package("Nonsense"),
            new ServicesHost.Package("IronSource", Banner: false),
            new ServicesHost.Package("Umeng"));
        var selected = Selected(SDKConfigReader.ReadConfigData());
        Assert.Equal(["Umeng", "IronSource"], selected.Select(s => s.sdkName));
        var iron = selected[1];
        Assert.False(iron.bannerSelected);
        Assert.True(iron.interSelected && iron.videoSelected);
    }

    /// <summary>
    /// The file turns all three ad flags off, but they are taken over just for ad packages. An
    /// analytics entry therefore keeps its defaults.
    /// </summary>
    [Fact]
    public void Ad_flags_of_a_non_ad_package_stay_set()
    {
        using var host = ServicesHost.Start(new ServicesHost.Package("Umeng", Banner: false, Inter: false, Video: false));
        var s = Assert.Single(Selected(SDKConfigReader.ReadConfigData()));
        Assert.True(s.bannerSelected && s.interSelected && s.videoSelected);
    }

    /// <summary>
    /// The second row is well-formed JSON with a string where a bool belongs. It takes the same
    /// path as broken text: one log message and the unselected built-in list.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"allState\": [ {\"sdkName\": \"Umeng\", \"selected\": \"yes\"} ]}")]
    [InlineData("{\"allState\": [")]
    public void A_text_that_is_not_a_configuration_logs_and_selects_nothing(string text)
    {
        using var host = ServicesHost.Start();
        host.Engine.Resources.SetText("Configs/SDKConfig", text);
        Assert.Empty(Selected(SDKConfigReader.ReadConfigData()));
        Assert.True(host.Engine.Log.Contains("is not valid JSON"));
    }

    /// <summary>
    /// These texts do parse, but hold no usable entry: a null root, a missing list, a null list and
    /// a null element. Each must be tolerated without an exception.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"allState\": null}")]
    [InlineData("{\"allState\": [null]}")]
    public void An_empty_configuration_selects_nothing(string text)
    {
        using var host = ServicesHost.Start();
        host.Engine.Resources.SetText("Configs/SDKConfig", text);
        Assert.Empty(Selected(SDKConfigReader.ReadConfigData()));
    }

    [Fact]
    public void Listeners_hear_changes_with_the_selected_state_and_not_repeats()
    {
        var state = new SDKUnitState(SDKPackageTheme.Ads, "Ads_Topon", "Topon");
        var heard = new List<(string?, bool)>();
        void Listener(string? type, bool selected) => heard.Add((type, selected));
        state.AddListener(Listener);

        // Both writes repeat the value already held, false for selected and true for
        // videoSelected, so no listener may run.
        state.selected = false;
        state.videoSelected = true;
        Assert.Empty(heard);

        // The listener gets the value of selected, not of the flag that changed. Turning video off
        // reports false because the state is still unselected; turning banner off later reports
        // true.
        state.videoSelected = false;
        state.selected = true;
        state.bannerSelected = false;
        Assert.Equal([("Ads_Topon", false), ("Ads_Topon", true), ("Ads_Topon", true)], heard);

        state.RemoveListener(Listener);
        state.interSelected = false;
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void The_shipped_configuration_selects_the_house_ads_only()
    {
        // Reads the game's real resource folder, so changing the selection in the shipped
        // configuration means changing this test too.
        var resources = Path.Combine(Repository.Root, "src", "Inkbrawl.Game", "Resources");
        using var host = TestEngine.Start(resourceRoots: [resources]);
        var s = Assert.Single(Selected(SDKConfigReader.ReadConfigData()));
        Assert.Equal("CorvelAds", s.sdkName);
        Assert.True(s.bannerSelected && s.interSelected && s.videoSelected);
    }
}
