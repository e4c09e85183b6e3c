/*
 * Sets up a camera and lays the equipment templates out in rows, each row one Place call that
 * instantiates its templates from left to right. Register only hands Build to the engine under the
 * scene name; the objects appear when that scene is built. Beyond position and rotation, the
 * pieces get no setup here, so they show what their templates produce.
 */
using System.Numerics;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Dev;

/// <summary>
/// A developer scene ("--scene Equipment") with every piece of equipment laid out large, to judge the look of
/// each template at a glance.
/// </summary>
public static class EquipmentShowcase
{
    public const string SceneName = "Equipment";

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    static void Build(Engine engine)
    {
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(6.5f, 3.2f, -10f);
        cam.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 4.6f;
            c.backgroundColor = Color.FromHex("#F2D7A6");
        });
        var row = 0f;
        Place(EquipmentContent.SharpWeapons.Take(3), 6.6f, 0.6f, 0f, 4.3f);
        Place(EquipmentContent.SharpWeapons.Skip(3), 5.3f, 0.6f, 0f, 3.2f);
        Place(EquipmentContent.ShootingWeapons, 4.0f, 0.6f, 0f, 2.6f);
        Place(EquipmentContent.Shields, 4.0f, 9.2f, 0f, 2f);
        row = 1.2f;
        Place([DriverTemplate.Driver], row, 0.8f, 0f, 1f);
        Place([Bodies.Body, Bodies.Body, Bodies.EnemyBody, Bodies.EnemyBody], row, 2.2f, 0f, 0.6f);
        Place(EquipmentContent.Wheels, row, 5.6f, 0f, 1.4f);
        Place([EquipmentContent.WheelGroups[1]], -0.4f, 10.5f, 0f, 1f);
    }

    static void Place(IEnumerable<Template> templates, float y, float x0, float angle, float step)
    {
        // The first piece stands at x0 and each next one a step further right: the four bodies,
        // from 2.2 with step 0.6, land at 2.2, 2.8, 3.4 and 4.0.
        var x = x0;
        foreach (var t in templates)
        {
            t.Instantiate(new Vector3(x, y, 0), QuaternionMath.FromZ(angle));
            x += step;
        }
    }
}
