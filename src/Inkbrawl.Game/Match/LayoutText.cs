namespace Inkbrawl.Game.Match;

/// <summary>A layout text resource: its name and its text.</summary>
public sealed record LayoutText(string name, string text)
{
    /// <summary>A plain built-in layout of a set, used when none of the set's texts can be read.</summary>
    public static LayoutText Fallback(string folder)
    {
        var data = new LayoutData
        {
            wheel = new System.Numerics.Vector3(3f, 1.6f, 0f),
            driver = new System.Numerics.Vector3(3f, 3.6f, 0f),
            driverWeapon = 2,
        };
        if (folder != EquipmentManager.LayoutFolder)
        {
            var body = new List<System.Numerics.Vector3>();
            for (var i = 0; i < 7; i++) body.Add(new System.Numerics.Vector3(1.2f + i * 0.6f, 2.4f, 0f));
            data.points = body.ToArray();
        }
        data.shortSharpWeapons.Add(new System.Numerics.Vector3(5.4f, 2.6f, 0f));
        return new LayoutText("builtin", data.ToJson());
    }
}
