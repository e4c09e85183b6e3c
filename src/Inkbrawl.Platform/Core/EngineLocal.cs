namespace Inkbrawl.Platform;

/// <summary>
/// A class-wide value kept per engine: the one place per-game state lives when a class's own design names it as
/// a static (an instance, the save document, a tunable). A game runs one engine, so this acts as a plain static;
/// engines side by side (tests, two games in one process) each see their own value, and it goes with its engine.
/// </summary>
/// <remarks>
/// Each local owns a slot number; every engine keeps its values in an array indexed by it, so a read is the
/// current engine plus an array index and never allocates.
/// </remarks>
public sealed class EngineLocal<TValue>
{
    readonly int slot;
    readonly Func<TValue> initial;

    public EngineLocal(Func<TValue> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        this.initial = initial;
        slot = EngineLocalSlots.Take();
    }

    sealed class Box(TValue value)
    {
        public TValue value = value;
    }

    /// <summary>The value of the current engine (its initial value until set).</summary>
    public TValue Value
    {
        get => Of(Engine.Current).value;
        set => Of(Engine.Current).value = value;
    }

    /// <summary>The value of the given engine, for code that holds its engine already.</summary>
    public TValue this[Engine engine]
    {
        get => Of(engine).value;
        set => Of(engine).value = value;
    }

    /// <summary>The value of the current engine, or the initial value when no engine runs here.</summary>
    public TValue ValueOrInitial => Engine.CurrentOrNull is { } e ? Of(e).value : initial();

    // The factory is a field, not a closure, so the first read of an engine allocates only its box.
    Box Of(Engine engine) => engine.PeekLocal(slot) as Box ?? (Box)engine.AddLocal(slot, new Box(initial()));
}

/// <summary>Hands out the slot numbers of <see cref="EngineLocal{TValue}"/>.</summary>
static class EngineLocalSlots
{
    // Process-wide on purpose: a slot number names a static local, the same in every engine, and holds no game state.
    static int taken;

    public static int Take() => Interlocked.Increment(ref taken) - 1;
}
