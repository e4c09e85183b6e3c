/*
 * Pins down the JSON text of LayoutData in both directions. Writing is compared with an exact
 * string, so key order, number form and spacing all count, while reading accepts looser text and
 * must refuse incomplete or mistyped objects with a reason.
 */
using System.Numerics;
using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Tests.Match;

public class LayoutDataTests
{
    [Fact]
    public void Writes_the_eight_keys_in_order_without_white_space()
    {
        // Lists left unset here must still be written, as empty arrays, and whole floats without a
        // decimal point (3, not 3.0).
        var data = new LayoutData
        {
            wheel = new Vector3(3, 1.5f, 0),
            driver = new Vector3(3, 4, 0),
            driverWeapon = 2,
        };
        data.longSharpWeapons.Add(new Vector3(5, 2.25f, 0));
        Assert.Equal(
            "{\"points\":[],\"wheel\":{\"x\":3,\"y\":1.5,\"z\":0},\"driver\":{\"x\":3,\"y\":4,\"z\":0},\"driverWeapon\":2," +
            "\"longSharpWeapons\":[{\"x\":5,\"y\":2.25,\"z\":0}],\"shortSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[]}",
            data.ToJson());
    }

    [Fact]
    public void Reads_any_key_order_and_number_form_and_round_trips()
    {
        // Keys are shuffled and numbers vary on purpose: 1.0 must be read as the integer 1, 4E0 as
        // 4 and 3.50 as 3.5.
        const string json = " { \"shields\" : [ ], \"driverWeapon\": 1.0, \"driver\": {\"z\":0,\"y\":4E0,\"x\":3.50},"
            + "\"wheel\":{\"x\":-1,\"y\":2,\"z\":0}, \"points\":[{\"x\":1,\"y\":2,\"z\":0}],"
            + "\"longSharpWeapons\":[],\"shortSharpWeapons\":[{\"x\":6,\"y\":2,\"z\":0}],\"shootingWeapons\":[] }";
        Assert.True(LayoutData.TryParse(json, out var data, out _));
        Assert.Equal(new Vector3(3.5f, 4, 0), data.driver);
        Assert.Equal(1, data.driverWeapon);
        Assert.Single(data.points);
        // The input's own form is not kept, so the round trip compares two written texts rather
        // than the text with the input.
        Assert.True(LayoutData.TryParse(data.ToJson(), out var again, out _));
        Assert.Equal(data.ToJson(), again.ToJson());
    }

    /// <summary>
    /// The rows with JSON objects leave out the whole wheel, leave out only its z, or give points
    /// as an object instead of an array; the reason has to name the key concerned.
    /// </summary>
    [Theory]
    [InlineData("not json", "")]
    [InlineData("[]", "object")]
    [InlineData("{\"points\":[],\"driver\":{\"x\":0,\"y\":0,\"z\":0},\"driverWeapon\":0,\"longSharpWeapons\":[],"
        + "\"shortSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[]}", "wheel")]
    [InlineData("{\"points\":[],\"wheel\":{\"x\":0,\"y\":0},\"driver\":{\"x\":0,\"y\":0,\"z\":0},\"driverWeapon\":0,"
        + "\"longSharpWeapons\":[],\"shortSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[]}", "z")]
    [InlineData("{\"points\":{},\"wheel\":{\"x\":0,\"y\":0,\"z\":0},\"driver\":{\"x\":0,\"y\":0,\"z\":0},\"driverWeapon\":0,"
        + "\"longSharpWeapons\":[],\"shortSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[]}", "points")]
    // An escaped lone surrogate in a field name.
    [InlineData("{\"points\":[],\"wheel\":{\"x\":0,\"y\":0,\"z\":0},\"driver\":{\"x\":0,\"y\":0,\"z\":0},\"driverWeapon\":0,"
        + "\"longSharpWeapons\":[],\"shor\\ud800tSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[]}", "")]
    public void Broken_texts_are_refused_with_a_reason(string json, string reasonMentions)
    {
        Assert.False(LayoutData.TryParse(json, out _, out var error));
        Assert.Contains(reasonMentions, error, StringComparison.Ordinal);
    }
}
