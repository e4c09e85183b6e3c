namespace Inkbrawl.Platform;

// The values of the engine's EngineLocal slots.
public sealed partial class Engine
{
    readonly object localsGate = new();
    object?[] locals = new object?[128];

    // Lock-free read: slots are stored with a release write and the array is swapped whole when it grows.
    internal object? PeekLocal(int slot)
    {
        var array = Volatile.Read(ref locals);
        return (uint)slot < (uint)array.Length ? Volatile.Read(ref array[slot]) : null;
    }

    // The first store of a slot wins, so two threads making the same value both get the one kept.
    internal object AddLocal(int slot, object value)
    {
        lock (localsGate)
        {
            var array = locals;
            if ((uint)slot < (uint)array.Length)
            {
                if (array[slot] is { } present) return present;
                Volatile.Write(ref array[slot], value);
                return value;
            }
            var grown = new object?[Math.Max(array.Length * 2, slot + 1)];
            Array.Copy(array, grown, array.Length);
            grown[slot] = value;
            Volatile.Write(ref locals, grown);
            return value;
        }
    }
}
