namespace Kestrano.Runtime;

/// <summary>
/// The order in which objects are drawn, and so hit in reverse: the world first, then the user interface; within
/// each, tree order with siblings ordered by <see cref="SceneObject.SortOrder"/> (stable). Inactive subtrees are
/// skipped. Runs every frame, so it allocates nothing once warm. Engines on other threads (replays played
/// back side by side, tests) each sort with scratch lists of their own thread.
/// </summary>
public static class DrawOrder
{
    [ThreadStatic] private static List<List<SceneObject>>? t_scratchByDepth;

    public static void Collect(Scene scene, List<SceneObject> world, List<SceneObject> ui) => Collect(scene, world, ui, null);

    /// <param name="uiEnds">
    /// For each entry of <paramref name="ui"/>, the index just past its subtree: an element's descendants follow it
    /// in the list, so a walk can pass over a whole subtree at once.
    /// </param>
    public static void Collect(Scene scene, List<SceneObject> world, List<SceneObject> ui, List<int>? uiEnds)
    {
        world.Clear();
        ui.Clear();
        uiEnds?.Clear();
        VisitSiblings(scene.Roots, world, ui, uiEnds, inUi: false, depth: 0);
    }

    private static void VisitSiblings(IReadOnlyList<SceneObject> siblings, List<SceneObject> world, List<SceneObject> ui, List<int>? uiEnds, bool inUi, int depth)
    {
        if (siblings.Count == 0) return;
        bool sorted = true;
        for (int i = 1; i < siblings.Count; i++)
            if (siblings[i].SortOrder < siblings[i - 1].SortOrder) { sorted = false; break; }
        if (sorted)
        {
            for (int i = 0; i < siblings.Count; i++) Visit(siblings[i], world, ui, uiEnds, inUi, depth);
            return;
        }
        var byDepth = t_scratchByDepth ??= new List<List<SceneObject>>();
        while (byDepth.Count <= depth) byDepth.Add(new List<SceneObject>());
        var scratch = byDepth[depth];
        scratch.Clear();
        // Insertion sort keeps equal sort orders in tree order; sibling lists are short.
        for (int i = 0; i < siblings.Count; i++)
        {
            var o = siblings[i];
            int j = scratch.Count;
            while (j > 0 && scratch[j - 1].SortOrder > o.SortOrder) j--;
            scratch.Insert(j, o);
        }
        for (int i = 0; i < scratch.Count; i++) Visit(scratch[i], world, ui, uiEnds, inUi, depth);
        scratch.Clear();
    }

    private static void Visit(SceneObject o, List<SceneObject> world, List<SceneObject> ui, List<int>? uiEnds, bool inUi, int depth)
    {
        if (o.IsGone || !o.ActiveSelf) return;
        inUi |= o._isCanvasRoot;
        if (!inUi)
        {
            world.Add(o);
            VisitSiblings(o.Children, world, ui, uiEnds, inUi, depth + 1);
            return;
        }
        int at = ui.Count;
        ui.Add(o);
        uiEnds?.Add(at + 1);
        VisitSiblings(o.Children, world, ui, uiEnds, inUi, depth + 1);
        if (uiEnds != null) uiEnds[at] = ui.Count;
    }
}
