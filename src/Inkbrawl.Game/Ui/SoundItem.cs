using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>One sound as the designer set it up: a clip, its own volume and a pitch range.</summary>
public sealed class SoundItem
{
    public AudioClip? clip;

    [Range(0f, 1f)]
    public float volume = 1f;

    [MinMaxRange(-3f, 3f)]
    public MinMaxRange pitch = new(1f, 1f);
}
