using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>Physical parts of the templates: bodies that wait, non-dynamic, until the battle, and their colliders.</summary>
public static class Kit
{
    /// <summary>A static body of the given mass; the assembler makes it dynamic when the battle starts.</summary>
    public static Rigidbody2D Body(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        rb.mass = mass;
        return rb;
    }

    /// <summary>A body of a swinging part, switched along with its weapon's own body.</summary>
    public static Rigidbody2D LooseBody(GameObject go, float mass)
    {
        var rb = Body(go, mass);
        rb.angularDrag = 0.4f;
        return rb;
    }

    public static CircleCollider2D Circle(GameObject go, float radius, Vector2 offset)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.offset = offset;
        return c;
    }

    public static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 offset)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.offset = offset;
        return c;
    }

    public static PolygonCollider2D Polygon(GameObject go, Vector2[] points)
    {
        var c = go.AddComponent<PolygonCollider2D>();
        c.points = points;
        return c;
    }

    /// <summary>A swinging link: a hinge at the link's own origin, where it hangs on the part before it.</summary>
    public static HingeJoint2D Hinge(GameObject link, GameObject previous)
    {
        var j = link.AddComponent<HingeJoint2D>();
        j.anchor = Vector2.Zero;
        j.connectedBody = previous.GetComponent<Rigidbody2D>();
        return j;
    }
}
