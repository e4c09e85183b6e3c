/*
 * Loads the texts of each layout folder and checks their number, their JSON fields and how
 * LayoutData reads them. Sets pairs each folder with the smallest number of layouts it may hold,
 * so adding layouts never breaks the test.
 */
using System.Text.Json;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;
using Inkbrawl.Game.Combat;

namespace Inkbrawl.Game.Tests.Templates;

public class ShippedLayoutTests
{
    static readonly string[] Fields =
        ["points", "wheel", "driver", "driverWeapon", "longSharpWeapons", "shortSharpWeapons", "shootingWeapons", "shields"];

    public static TheoryData<string, int> Sets => new()
    {
        { EquipmentManager.LayoutFolder, 8 },
        { EquipmentManager.EnemyLayoutFolder, 8 },
        { EquipmentManager.BossLayoutFolder, 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_shipped_layout_parses_with_all_eight_fields(string folder, int atLeast)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var texts = host.Engine.Resources.LoadAllTexts(folder);
        Assert.True(texts.Count >= atLeast, $"{folder} holds {texts.Count} layouts");
        foreach (var (name, text) in texts)
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var f in Fields) Assert.True(doc.RootElement.TryGetProperty(f, out _), $"{name} lacks {f}");
            Assert.True(LayoutData.TryParse(text, out var data, out var error), $"{name}: {error}");
            // Writing the parsed data back must give the identical text, so a shipped file has to
            // match ToJson in field order, number format and spacing.
            Assert.Equal(text, data.ToJson());
            // Player layouts leave the body to be drawn, while the others must supply its points.
            if (folder == EquipmentManager.LayoutFolder) Assert.Empty(data.points);
            else Assert.NotEmpty(data.points);
        }
    }
}
