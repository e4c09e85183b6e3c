using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Base of every physical vehicle piece (body unit, driver, wheel, weapon): one body, one collider and ten
/// fixed-joint slots through which the vehicle holds together.
/// </summary>
public abstract class ComponentUnit : Behaviour
{
    public const int MaxJointNumber = 10;

    Transform? _trans;

    protected ComponentUnit() { }

    /// <summary>Left out of joining (a weapon held by a driver).</summary>
    public bool ignoreConnect { get; protected set; }

    public Transform trans => _trans ??= transform;
}
