using System.Collections.Concurrent;
using System.Reflection;

namespace Inkbrawl.Platform;

/// <summary>
/// Which per-step hooks a behaviour type overrides. Most behaviours (UI graphics, pooled pieces' helpers) override
/// none, so the frame passes skip them instead of calling an empty method on each of them every frame.
/// </summary>
internal static class BehaviourHooks
{
    [Flags]
    public enum Hook
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    static readonly ConcurrentDictionary<Type, Hook> cache = new();

    public static Hook Of(Type type) => cache.GetOrAdd(type, static t => Find(t));

    static Hook Find(Type type)
    {
        var hooks = Hook.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= Hook.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= Hook.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= Hook.LateUpdate;
        return hooks;
    }

    // True when some class between the type and Behaviour overrides the hook (a method that merely hides it
    // with "new" is not what the engine calls, so it does not count).
    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.GetParameters().Length != 0 || !m.IsVirtual) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
