using Kestrano.Game.Answering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// Finds the number tiles on the play field by the value their <see cref="NumberScript"/> carries. An answer looks
/// every frame until the pile is calm, so the finder keeps its list between looks (main thread only).
/// </summary>
internal sealed class TileFinder
{
    private readonly List<SceneObject> _all = new();

    /// <summary>Fills <paramref name="into"/> with the tiles in tree order and their values.</summary>
    public void Tiles(Scene scene, List<(SceneObject Tile, int Value)> into)
    {
        into.Clear();
        _all.Clear();
        scene.CollectObjects(_all);
        foreach (var o in _all)
        {
            if (o.IsDestroyed || !o.ActiveInScene) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is NumberScript { Enabled: true } tile) into.Add((o, tile.Number));
        }
        _all.Clear();
    }
}
