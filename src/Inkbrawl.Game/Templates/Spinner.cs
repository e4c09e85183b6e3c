using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>Turns a visual part (a saw blade) at a steady speed.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = -360f;

    protected override void Update() => transform.RotateZ(degreesPerSecond * Time.deltaTime);
}
