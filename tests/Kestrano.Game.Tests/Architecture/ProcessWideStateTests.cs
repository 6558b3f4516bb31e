using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrano.Game.Tests.Architecture;

/// <summary>
/// The game keeps no state of its own in the process: everything a game changes belongs to its engine, so that a
/// watched replay, a verifier's playbacks and the tests each run a game of their own beside the others. A static
/// field of the game is a constant: a read-only value that nothing can change through it.
/// </summary>
public class ProcessWideStateTests
{
    /// <summary>The static values the game shares across engines on purpose, each with its reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Kestrano.Game.Audio.SoundLibrary.Set"] =
            "the clips synthesised once for the process (thread-safe lazily) and only ever read: every engine plays the same sounds, and making them per engine would cost each game seconds",
        ["Kestrano.Game.Stats.StatsTexts.Invariant"] = "the invariant culture, which is read-only",
    };

    /// <summary>Reference types a constant may hold: nothing can be changed through them.</summary>
    private static readonly Type[] Unchangeable =
    [
        typeof(string), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>),
        typeof(FrozenDictionary<,>), typeof(FrozenSet<>),
    ];

    [Fact]
    public void No_static_field_of_the_game_can_be_changed()
    {
        var changeable = StaticFields(typeof(KestranoGame).Assembly)
            .Where(f => !Allowed.ContainsKey(Name(f)) && Why(f) != null)
            .Select(f => $"{Name(f)} ({Why(f)})")
            .ToList();
        Assert.Empty(changeable);
    }

    [Fact]
    public void Every_allowed_exception_still_exists()
    {
        var names = StaticFields(typeof(KestranoGame).Assembly).Select(Name).ToHashSet();
        Assert.All(Allowed.Keys, n => Assert.Contains(n, names));
    }

    [Theory]
    [InlineData(nameof(Samples.Counter), "not read-only")]
    [InlineData("<Current>k__BackingField", "not read-only")]
    [InlineData(nameof(Samples.Cache), "holds a List`1")]
    [InlineData(nameof(Samples.Table), "a table others can write")]
    [InlineData(nameof(Samples.Holder), "holds a Box, which can be changed")]
    public void The_check_sees_every_kind_of_process_wide_state(string field, string why)
    {
        var f = typeof(Samples).GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Equal(why, Why(f));
    }

    [Theory]
    [InlineData(nameof(Samples.Limit))]
    [InlineData(nameof(Samples.Origin))]
    [InlineData(nameof(Samples.Names))]
    [InlineData("Steps")]
    [InlineData(nameof(Samples.Own))]
    [InlineData(nameof(Samples.Fixed))]
    public void Constants_pass(string field)
    {
        var f = typeof(Samples).GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Null(Why(f));
    }

    private static IEnumerable<FieldInfo> StaticFields(Assembly assembly) =>
        assembly.GetTypes()
            // The compiler's own caches (lambdas, string switches) are not the game's state.
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>Why a static field is state a game could change, or null for a constant.</summary>
    private static string? Why(FieldInfo f)
    {
        if (!f.IsInitOnly) return "not read-only";
        var t = f.FieldType;
        if (t.IsValueType || t.IsEnum) return null;
        if (t.IsArray) return f.IsPrivate ? null : "a table others can write";
        if (Unchangeable.Any(u => t == u || t.IsGenericType && t.GetGenericTypeDefinition() == u)) return null;
        if (t.Assembly == f.DeclaringType!.Assembly && !t.IsInterface && InstanceFields(t).All(x => x.IsInitOnly)) return null;
        if (t.Assembly == f.DeclaringType.Assembly) return $"holds a {t.Name}, which can be changed";
        return $"holds a {t.Name}";
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type t)
    {
        for (var at = t; at != null && at != typeof(object); at = at.BaseType)
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // What the check must tell apart, declared here so that it is seen to work on each kind.
    private static class Samples
    {
        public static int Counter = 1;
        public static string Current { get; set; } = "";
        public static readonly List<int> Cache = [];
        public static readonly int[] Table = [1, 2];
        public static readonly Box Holder = new();
        public static readonly float Limit = 2.2f;
        public static readonly System.Numerics.Vector3 Origin = System.Numerics.Vector3.One;
        public static readonly IReadOnlyList<string> Names = ["a"];
        public static readonly ImmutableArray<int> Fixed = [1];
        private static readonly int[] Steps = [1, 2];
        public static readonly Sealed Own = new(1);

        public static int UseSteps() => Steps[0] + Counter + Current.Length;
    }

    private sealed class Box
    {
        public int Value = 1;
    }

    private sealed record Sealed(int Value);
}
