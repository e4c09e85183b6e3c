namespace Inkbrawl.Platform;

/// <summary>Dynamic bodies are moved by the solver; kinematic ones only by their velocity; static ones not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
