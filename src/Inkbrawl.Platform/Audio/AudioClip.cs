namespace Inkbrawl.Platform;

/// <summary>A sound: mono 32-bit float samples at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>Backend data (a loaded sound), owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }
}
