/*
 * Builds a directed graph of which namespace uses which, from the assembly that holds
 * KestranoGame, for architecture tests to query. The first read of Uses runs Read through the
 * Lazy, and later reads get the same dictionary. Read walks the types and their dependencies and
 * keeps pairs where both ends are the game's own and differ.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Kestrano.Game.Tests.Architecture;

/// <summary>Which of the game's namespaces use which, read from the compiled assembly, with one example each.</summary>
internal static class NamespaceGraph
{
    private static readonly Lazy<Dictionary<(string From, string To), string>> Edges = new(Read);

    public static IReadOnlyDictionary<(string From, string To), string> Uses => Edges.Value;

    /// <summary>The namespace's last part ("Core" for Kestrano.Game.Core, "" for Kestrano.Game itself).</summary>
    public static string Short(string ns) => ns == Root ? "" : ns[(Root.Length + 1)..];

    private const string Root = "Kestrano.Game";

    private static Dictionary<(string, string), string> Read()
    {
        var architecture = new ArchLoader().LoadAssemblies(typeof(KestranoGame).Assembly).Build();
        var edges = new Dictionary<(string, string), string>();
        foreach (var type in architecture.Types)
        {
            var from = type.Namespace.FullName;
            if (!IsGame(from)) continue;
            foreach (var dependency in type.Dependencies)
            {
                var to = dependency.Target.Namespace.FullName;
                if (to == from || !IsGame(to)) continue;
                // TryAdd keeps the first example found for a pair, so further uses along the same
                // edge change nothing.
                edges.TryAdd((Short(from), Short(to)), $"{type.Name} uses {dependency.Target.Name}");
            }
        }
        return edges;
    }

    /// <summary>
    /// The added dot keeps out a namespace that merely begins alike, such as Kestrano.GameTools.
    /// </summary>
    private static bool IsGame(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);
}
