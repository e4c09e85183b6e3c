using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>The game's 2D camera: still at the menu framing while drawing, framing the drivers in a battle.</summary>
public class GameCamera : Behaviour
{
    public enum State
    {
        Idle = 0,
        Track = 1,
        BothTrack = 2,
    }

    public static readonly Vector3 MenuPosition = new(0, 0, -10);

    public Transform? firstTarget;
    public Transform? secondTarget;
    public State state = State.Idle;

    public void SetTarget(Transform? first, Transform? second)
    {
        firstTarget = first;
        secondTarget = second;
    }

    public void SetState(State value) => state = value;

    public void ToMenuPosition() => transform.position = MenuPosition;
}
