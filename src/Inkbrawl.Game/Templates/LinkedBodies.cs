using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Keeps the bodies of a weapon's swinging parts in step with the weapon's own body: they wait while it waits
/// and swing once it is dynamic; when the weapon's body is gone (held by a driver) the first link hangs on the
/// body above instead.
/// </summary>
public sealed class LinkedBodies : Behaviour
{
    public GameObject[] bodies = [];

    // Bodies nested under a moving body would be dragged by its transform; they hang beside it instead, under
    // the same parent, so they still move, mirror and go away with the vehicle.
    protected override void Start()
    {
        var parent = transform.root;
        foreach (var go in bodies)
            if (go != null && parent is not null) go.transform.SetParent(parent, true);
    }

    protected override void OnDestroy()
    {
        foreach (var go in bodies)
            if (go != null) Destroy(go);
    }

    protected override void FixedUpdate()
    {
        var own = GetComponent<Rigidbody2D>() ?? GetComponentInParent<Rigidbody2D>();
        if (own is null) return;
        for (var i = 0; i < bodies.Length; i++)
        {
            var go = bodies[i];
            if (go == null) continue;
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb is null) continue;
            if (rb.bodyType != own.bodyType) rb.bodyType = own.bodyType;
            if (i == 0)
            {
                var hinge = go.GetComponent<HingeJoint2D>();
                if (hinge is not null && hinge.connectedBody == null) hinge.connectedBody = own;
            }
        }
    }
}
