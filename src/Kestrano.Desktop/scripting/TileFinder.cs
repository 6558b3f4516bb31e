using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>Finds the number tiles on the play field by the value their <c>NumberScript</c> carries.</summary>
internal static class TileFinder
{
    public static IEnumerable<(SceneObject Tile, int Value)> Tiles(Scene scene)
    {
        var all = new List<SceneObject>();
        scene.CollectObjects(all);
        foreach (var o in all)
        {
            if (o.IsDestroyed || !o.ActiveInScene) continue;
            foreach (var c in o.Components)
            {
                if (c.GetType().Name != "NumberScript" || !c.Enabled) continue;
                if (GameTypes.TryGetInstance(c, "Number", out var v) && v is int n) yield return (o, n);
            }
        }
    }
}
