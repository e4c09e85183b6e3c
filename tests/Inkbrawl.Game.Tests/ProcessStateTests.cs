using System.Reflection;
using System.Runtime.CompilerServices;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests;

/// <summary>
/// Game state belongs to an engine (an <see cref="EngineLocal{TValue}"/>), never to the process: no static field of
/// the engine, service or game assembly may be written after start-up, and no static collection may grow, except
/// the few listed here, each the same for every engine.
/// </summary>
public sealed class ProcessStateTests
{
    static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Inkbrawl.Platform.EngineLocalSlots.taken"] = "hands out slot numbers; a slot names a static local, the same in every engine",
        ["Inkbrawl.Platform.BehaviourHooks.cache"] = "which hooks a behaviour type overrides: a fact of the type",
        ["Inkbrawl.Platform.Shader.ids"] = "shader property names interned to numbers, used only as keys",
        ["Inkbrawl.Platform.Shader.names"] = "the same interning, number to name",
        ["Inkbrawl.Services.SDKFactory.registry"] = "the provider classes built into the program, by class name",
        ["Inkbrawl.Game.Combat.StaticParameters.table"] = "fixed at start-up: names of the tunables, whose values are per engine",
    };

    static readonly Type[] Collections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentDictionary<,>),
        typeof(System.Collections.Concurrent.ConcurrentQueue<>), typeof(System.Collections.Concurrent.ConcurrentBag<>),
    ];

    /// <summary>Static fields that hold state a running game could change: writable ones and growing collections.</summary>
    internal static IEnumerable<string> ProcessWideState(params Assembly[] assemblies)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (IsGenerated(type)) continue;
                foreach (var field in type.GetFields(flags))
                {
                    if (field.IsLiteral) continue;
                    bool writable = !field.IsInitOnly;
                    bool growing = field.FieldType.IsGenericType && Collections.Contains(field.FieldType.GetGenericTypeDefinition());
                    if (writable || growing) yield return $"{type.FullName}.{Name(field)}";
                }
            }
    }

    // Lambda and method-group caches, fixed-size buffers and the like: the compiler's, never written by game code.
    // An auto-property's backing field is the compiler's too, but belongs to a property the code wrote: it counts.
    static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    static string Name(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>')]
            : field.Name;

    [Fact]
    public void No_static_field_of_the_engine_services_or_game_holds_state_beyond_the_listed_ones()
    {
        var found = ProcessWideState(typeof(Engine).Assembly, typeof(SDKFactory).Assembly, typeof(GameBoot).Assembly)
            .Order(StringComparer.Ordinal).ToArray();
        // Both ways: a new static fails, and so does an entry left here after its field went.
        Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), found);
    }

    sealed class Probe
    {
        public static int counter = 1;
        public static readonly List<int> seen = new();
        public static readonly int[] fixedTable = [1, 2];
        public static int Property { get; set; }
        public static Func<int> Lambda => static () => 1;
    }

    [Fact]
    public void Writable_fields_properties_and_collections_are_found_and_compiler_caches_are_not()
    {
        var found = ProcessWideState(typeof(ProcessStateTests).Assembly).Where(n => n.Contains("+Probe.", StringComparison.Ordinal));
        Assert.Equal(
            ["Inkbrawl.Game.Tests.ProcessStateTests+Probe.Property", "Inkbrawl.Game.Tests.ProcessStateTests+Probe.counter",
             "Inkbrawl.Game.Tests.ProcessStateTests+Probe.seen"],
            found.Order(StringComparer.Ordinal));
    }
}
