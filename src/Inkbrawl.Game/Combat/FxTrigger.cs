using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A trigger on a player weapon that throws sparks when an enemy weapon or damage area enters it.</summary>
public class FxTrigger : Behaviour, ITriggerEnter2DHandler
{
    /// <summary>Fewest seconds between two showings, so blades grinding together do not pile up sparks.</summary>
    public const float SparkSpacing = 0.1f;

    public float lastTime = float.NegativeInfinity;

    /// <summary>The spark effect.</summary>
    public Template? fx;

    protected override void Awake() => FxManager.instance?.Preloading(fx, 5);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var parent = transform.parent;
        if (parent != null && parent.gameObject.layer == Definition.enemyWeaponLayer) return;
        if (other == null) return;
        int layer = other.gameObject.layer;
        if (layer != Definition.enemyImpactLayer && layer != Definition.enemyWeaponLayer) return;
        float now = gameObject.Engine.Time.time;
        if (now - lastTime < SparkSpacing) return;
        lastTime = now;
        FxManager.instance?.ShowFx(fx, transform.position, Quaternion.Identity);
    }
}
