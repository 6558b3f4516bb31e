namespace Kestrano.Runtime;

/// <summary>
/// The order in which objects are drawn, and so hit in reverse: the world first, then the user interface; within
/// each, tree order with siblings ordered by <see cref="SceneObject.SortOrder"/> (stable). Inactive subtrees are
/// skipped.
/// </summary>
public static class DrawOrder
{
    public static void Collect(Scene scene, List<SceneObject> world, List<SceneObject> ui)
    {
        world.Clear();
        ui.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], world, ui, false);
    }

    private static void Visit(SceneObject o, List<SceneObject> world, List<SceneObject> ui, bool inUi)
    {
        if (o.IsGone || !o.ActiveSelf) return;
        inUi |= o._isCanvasRoot;
        (inUi ? ui : world).Add(o);
        var children = o.Children;
        if (children.Count == 0) return;
        bool sorted = true;
        for (int i = 1; i < children.Count; i++)
            if (children[i].SortOrder < children[i - 1].SortOrder) { sorted = false; break; }
        if (sorted)
        {
            for (int i = 0; i < children.Count; i++) Visit(children[i], world, ui, inUi);
            return;
        }
        foreach (var c in children.OrderBy(c => c.SortOrder)) Visit(c, world, ui, inUi);
    }
}
