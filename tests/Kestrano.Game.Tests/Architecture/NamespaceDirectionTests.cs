namespace Kestrano.Game.Tests.Architecture;

/// <summary>
/// The directions of the game's namespaces, from the bottom: the adapters and the look's helpers; the shared
/// state; the kit every builder uses; the subsystems beside each other (each with its screens' builders); the
/// scene's composition; the game's entry. A namespace uses only its own layer and those below, and no two
/// namespaces use each other, directly or round a loop.
/// </summary>
public class NamespaceDirectionTests
{
    private static readonly string[][] Strata =
    [
        ["Platform", "Presentation"],
        ["Core"],
        ["SceneBuilding.Ui"],
        ["Answering", "Audio", "Audio.Synth", "GameFlow", "Guide", "Keys", "Menus", "Outreach", "Ranking", "Replays", "Results", "Stats", "Drills"],
        ["SceneBuilding"],
        [""],
    ];

    private static int LayerOf(string ns)
    {
        for (var i = 0; i < Strata.Length; i++)
            if (Strata[i].Contains(ns)) return i;
        return -1;
    }

    [Fact]
    public void Every_namespace_of_the_game_has_its_place_in_the_strata()
    {
        var names = NamespaceGraph.Uses.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct();
        Assert.All(names, ns => Assert.True(LayerOf(ns) >= 0, $"'Kestrano.Game.{ns}' is in no layer: place it in {nameof(Strata)}."));
    }

    [Fact]
    public void No_namespace_uses_one_of_a_higher_layer()
    {
        var upward = NamespaceGraph.Uses
            .Where(e => LayerOf(e.Key.From) < LayerOf(e.Key.To))
            .Select(e => $"{Name(e.Key.From)} -> {Name(e.Key.To)} ({e.Value})");
        Assert.Empty(upward);
    }

    [Fact]
    public void The_namespaces_use_each_other_in_no_loop()
    {
        var next = NamespaceGraph.Uses.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var loops = new List<string>();
        var done = new HashSet<string>();
        foreach (var start in next.Keys)
            Walk(start, [], next, done, loops);
        Assert.Empty(loops);
    }

    private static void Walk(string ns, List<string> path, Dictionary<string, List<string>> next, HashSet<string> done, List<string> loops)
    {
        var at = path.IndexOf(ns);
        if (at >= 0)
        {
            var loop = path[at..].Append(ns).ToList();
            loops.Add(string.Join(" -> ", loop.Select(Name)) + "  (" + string.Join("; ", loop.Zip(loop.Skip(1), (a, b) => NamespaceGraph.Uses[(a, b)])) + ")");
            return;
        }
        if (!done.Add(ns)) return;
        path.Add(ns);
        foreach (var to in next.GetValueOrDefault(ns) ?? [])
            Walk(to, path, next, done, loops);
        path.RemoveAt(path.Count - 1);
    }

    private static string Name(string ns) => ns.Length == 0 ? "Kestrano.Game" : ns;
}
