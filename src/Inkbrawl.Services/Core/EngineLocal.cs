using System.Runtime.CompilerServices;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// A class-wide value kept per running engine. A game runs one engine, so this acts as a plain static; tests run
/// engines side by side and each sees its own value, and a finished engine's value goes with it.
/// </summary>
public sealed class EngineLocal<TValue>
{
    readonly ConditionalWeakTable<Engine, Box> values = new();
    readonly Func<TValue> initial;

    sealed class Box(TValue value)
    {
        public TValue value = value;
    }

    public EngineLocal(Func<TValue> initial) => this.initial = initial;

    /// <summary>The value of the current engine (its initial value until set).</summary>
    public TValue Value
    {
        get => For(Engine.Current).value;
        set => For(Engine.Current).value = value;
    }

    /// <summary>The value of the current engine, or the initial value when no engine runs here.</summary>
    public TValue ValueOrInitial => Engine.CurrentOrNull is { } e ? For(e).value : initial();

    // Looked up first: the creating callback captures this table, so passing it on every read would allocate.
    Box For(Engine engine) => values.TryGetValue(engine, out var box) ? box : values.GetValue(engine, _ => new Box(initial()));
}
