/*
 * Covers the scene tree and the services around it: reloading, parenting, world placement,
 * templates, random numbers, opening web addresses and draw order. Most tests create an engine
 * through TestScenes and work on engine.Scene directly, stepping the host only where a frame has
 * to pass. The random and web address tests need no engine. Placement checks use small numbers
 * whose results can be worked out by hand.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class SceneTests
{
    /// <summary>
    /// Lives outside the scene, so a reload that rebuilds the objects must leave its value alone.
    /// </summary>
    private static int _staticCounter;

    [Fact]
    public void A_reload_rebuilds_every_object_while_static_state_survives()
    {
        int builds = 0;
        var (engine, host) = TestScenes.Create(s => { builds++; s.CreateObject("panel"); });
        var first = engine.Scene.FindAny("panel");
        _staticCounter = 41;
        var handle = engine.LoadSceneAsync("main");
        Assert.False(handle.IsDone);
        // Until the next frame the old scene stays in place and its objects remain usable.
        Assert.Same(first, engine.Scene.FindAny("panel"));
        host.Step(); // a background load takes a frame
        Assert.True(handle.IsDone);
        Assert.True(first!.IsGone);
        Assert.NotSame(first, engine.Scene.FindAny("panel"));
        // The builder ran once at creation and once for the reload.
        Assert.Equal(2, builds);
        Assert.Equal(41, _staticCounter);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_or_the_local_values()
    {
        var (engine, _) = TestScenes.Create(s => { });
        var parent = engine.Scene.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 20, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var a = engine.Scene.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(12, 20, 0);
        a.SetParent(parent, keepWorld: true);
        // The parent sits at (10, 20) with a scale of 2, so keeping the world place gives a local
        // X of (12 - 10) / 2 = 1 and a local Y of 0.
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 20, 0), a.Transform.Position);
        var b = engine.Scene.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(3, 4, 0);
        b.SetParent(parent, keepWorld: false);
        Assert.Equal(new Vector3(3, 4, 0), b.Transform.LocalPosition);
        // Local values are kept here, so the object moves in the world: 10 + 2 * 3 = 16 and 20 + 2
        // * 4 = 28.
        Assert.Equal(new Vector3(16, 28, 0), b.Transform.Position);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void World_placement_follows_every_change_of_an_ancestor_read_before(string changed)
    {
        var (engine, _) = TestScenes.Create(s => { });
        var parent = engine.Scene.CreateObject("p");
        var child = engine.Scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read matters: it gives the engine the chance to remember a world placement, which
        // the change of the parent must then make invalid.
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);

        switch (changed)
        {
            case "position": parent.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            case "rotation": parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "scale": parent.Transform.LocalScale = new Vector3(3, 3, 1); break;
        }

        // The child sits at (1, 0, 0): moving the parent by 5 gives 6, a quarter turn about Z
        // swings it to (0, 1, 0), and a scale of 3 gives 3.
        var expected = changed switch
        {
            "position" => new Vector3(6, 0, 0),
            "rotation" => new Vector3(0, 1, 0),
            _ => new Vector3(3, 0, 0),
        };
        var p = child.Transform.Position;
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        // The order is scale, then rotation, then translation, as System.Numerics multiplies row
        // vectors from left to right.
        Assert.Equal(Matrix4x4.CreateScale(parent.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(EulerMath.ToQuaternion(parent.Transform.LocalEulerAngles))
            * Matrix4x4.CreateTranslation(parent.Transform.LocalPosition), parent.Transform.LocalMatrix);
    }

    [Fact]
    public void Templates_instantiate_fresh_trees_and_an_unknown_path_is_an_error()
    {
        var (engine, host) = TestScenes.Create(s => s.CreateObject("spawner"));
        // The factory builds the tree and returns its root. Each Instantiate must give a new tree,
        // so it should not hand out an object it made earlier.
        engine.Templates.Register("Prefab/Thing", s =>
        {
            var root = s.CreateObject("Thing");
            s.CreateObject("Child", root);
            return root;
        });
        var spawner = engine.Scene.FindAny("spawner")!;
        var t = engine.Templates.Load("Prefab/Thing")!;
        var one = engine.Scene.Instantiate(t, spawner);
        var two = engine.Scene.Instantiate(t, new Vector3(5, 0, 0), Vector3.Zero);
        Assert.NotSame(one, two);
        Assert.Same(spawner, one.Parent);
        Assert.Equal("Child", one.Children.Single().Name);
        Assert.Equal(5, two.Transform.Position.X);
        Assert.Throws<KeyNotFoundException>(() => engine.Templates.Load("Prefab/Missing"));
    }

    [Fact]
    public void Random_bounds_exclude_the_upper_integer_and_include_both_float_ends()
    {
        var r = new SeededRandom(7);
        // The upper integer is exclusive, so 399 is the largest result. With 5000 draws over 200
        // values both ends turn up, and the fixed seed makes the outcome repeatable.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(200, 400)).ToList();
        Assert.Equal(200, ints.Min());
        Assert.Equal(399, ints.Max());
        var floats = Enumerable.Range(0, 5000).Select(_ => r.Range(-0.3f, 0.3f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -0.3f, 0.3f));
        // Two generators with the same seed give the same first number.
        Assert.Equal(new SeededRandom(3).Range(0, 1000), new SeededRandom(3).Range(0, 1000));
        Assert.Equal(1f, new SeededRandom(1).Range(1f, 1f));
    }

    [Fact]
    public void Opening_a_web_address_accepts_only_http_and_https()
    {
        var log = new MemoryLog();
        var opened = new List<Uri>();
        // Replaces the opener with a list, so the test sees which addresses get through and starts
        // no browser.
        var p = new Platform(Path.GetTempPath(), log) { UrlOpener = opened.Add };
        Assert.True(p.OpenUrl("https://example.org/privacy"));
        Assert.False(p.OpenUrl("file:///etc/passwd"));
        Assert.False(p.OpenUrl("javascript:alert(1)"));
        Assert.False(p.OpenUrl("not a url"));
        Assert.Equal(new[] { "https://example.org/privacy" }, opened.Select(u => u.AbsoluteUri));
        // Each of the three refused addresses is logged as one error.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}

public class DrawOrderTests
{
    [Fact]
    public void Siblings_draw_by_sort_order_keeping_tree_order_for_ties_and_the_ui_after_the_world()
    {
        var (engine, _) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The order in the tree differs from the sort order on purpose, and "low" and "low2"
            // tie at 1.
            foreach (var (name, order) in new[] { ("top", 9), ("low", 1), ("mid", 5), ("low2", 1) })
                s.CreateObject(name, canvas).SortOrder = order;
            s.CreateObject("child", s.FindAny("low")!);
            s.CreateObject("tile");
        });
        var world = new List<SceneObject>();
        var ui = new List<SceneObject>();
        DrawOrder.Collect(engine.Scene, world, ui);
        Assert.Equal(new[] { "tile" }, world.Select(o => o.Name));
        // An object is followed by its whole subtree before the next sibling, so "child" comes
        // between "low" and "low2". The tie keeps the order of creation.
        Assert.Equal(new[] { "Canvas", "low", "child", "low2", "mid", "top" }, ui.Select(o => o.Name));
    }
}
