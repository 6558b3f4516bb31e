using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Numbers the tiles of the open question 1 to 6 from left to right as they lie, and shows each number on a
/// keycap at the coin's edge. A key taps the tile that carried its number in the frame the player saw. Two tiles
/// side by side swap numbers only once one is clearly past the other, so the caps do not flicker while the pile
/// jostles.
/// </summary>
public sealed class TileKeys : Component
{
    public const int MaxTiles = 6;

    /// <summary>How far (world units) a tile must lie left of its neighbour before they swap numbers.</summary>
    public const float SwapMargin = 0.12f;

    /// <summary>Where the cap sits on a coin of scale 1: on the rim, up and to the right.</summary>
    public static readonly Vector2 CapOffset = new(0.48f, 0.44f);

    public SceneObject? Spawner;
    /// <summary>The keycaps; cap k always shows the number k + 1 and follows whichever tile carries it.</summary>
    public SceneObject?[] Caps = new SceneObject?[MaxTiles];
    private readonly List<SceneObject> _order = new(MaxTiles);

    /// <summary>The tiles in key order as last numbered (index 0 carries key 1).</summary>
    public IReadOnlyList<SceneObject> Order => _order;

    /// <summary>Taps the tile numbered <paramref name="number"/> as a tap on it would; false when none takes it.</summary>
    public bool Tap(int number)
    {
        if (!GameMg.Move || number < 1 || number > _order.Count) return false;
        var tile = _order[number - 1];
        if (!Pressable(tile) || tile.GetComponent<NumberScript>() is not { } script) return false;
        script.OnClick();
        return true;
    }

    /// <summary>Numbers the tiles as they lie now and places the caps; the caps show only while keys can answer.</summary>
    public void Renumber(bool showCaps)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
            if (!Pressable(_order[i])) _order.RemoveAt(i);
        if (Spawner != null)
        {
            var children = Spawner.Children;
            for (int i = 0; i < children.Count && _order.Count < MaxTiles; i++)
            {
                var t = children[i];
                if (Pressable(t) && !_order.Contains(t)) _order.Add(t);
            }
        }
        SortWithMargin();

        bool show = showCaps && GameMg.Move;
        for (int k = 0; k < MaxTiles; k++)
        {
            var cap = Caps[k];
            if (cap == null) continue;
            bool on = show && k < _order.Count;
            if (cap.ActiveSelf != on) cap.SetActive(on);
            if (!on) continue;
            var tile = _order[k].Transform;
            var p = tile.Position;
            float s = MathF.Abs(tile.LossyScale.X);
            cap.Transform.Position = new Vector3(p.X + CapOffset.X * s, p.Y + CapOffset.Y * s, p.Z);
        }
    }

    // Adjacent swaps only where the left one lies clearly right of the other; every swap removes one such pair,
    // so the passes end.
    private void SortWithMargin()
    {
        bool swapped = true;
        while (swapped)
        {
            swapped = false;
            for (int i = 0; i + 1 < _order.Count; i++)
            {
                if (_order[i].Transform.Position.X <= _order[i + 1].Transform.Position.X + SwapMargin) continue;
                (_order[i], _order[i + 1]) = (_order[i + 1], _order[i]);
                swapped = true;
            }
        }
    }

    /// <summary>A tile a tap could still answer with: on the field and its collider on (a tapped tile turns it off).</summary>
    public static bool Pressable(SceneObject tile)
    {
        if (tile.IsDestroyed || tile.IsGone || !tile.ActiveInScene) return false;
        if (tile.GetComponent<NumberScript>() is not { Enabled: true }) return false;
        return tile.GetComponent<CircleCollider2D>() is { ColliderEnabled: true, Enabled: true };
    }
}
