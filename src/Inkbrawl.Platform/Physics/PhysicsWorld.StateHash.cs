namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A 64-bit digest of every moving body's pose and velocity, exact to the bit. The bodies are combined in no
    /// particular order, so two worlds that hold the same bodies in the same states agree however their lists
    /// were shuffled by earlier adds and removes.
    /// </summary>
    public ulong StateHash()
    {
        ulong sum = 0;
        int count = 0;
        foreach (var rb in bodies)
        {
            if (rb.bodyType == RigidbodyType2D.Static || !rb.ShouldSimulate) continue;
            var p = rb.position;
            var v = rb.velocity;
            ulong h = Mix(Bits(p.X), Bits(p.Y));
            h = Mix(h, Bits(rb.rotation));
            h = Mix(h, Bits(v.X) | ((ulong)Bits(v.Y) << 32));
            h = Mix(h, Bits(rb.angularVelocity));
            sum = unchecked(sum + h);
            count++;
        }
        return Mix(sum, (ulong)count);
    }

    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static ulong Mix(ulong a, ulong b)
    {
        // splitmix64's finaliser over the pair: every input bit reaches every output bit.
        ulong z = unchecked(a * 0x9E3779B97F4A7C15UL + b + 0x632BE59BD9B4E019UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
