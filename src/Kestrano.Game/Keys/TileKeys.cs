using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Gives the tiles of the open question the keys 1 to 6 in reading order as they lie once the pile has settled
/// (rows top to bottom, left to right within a row), and shows each key on a cap at its coin's rim. A key stays
/// with its tile until the question closes: a tile that goes takes its key with it and the others keep theirs, so
/// a player who has read the caps never presses the wrong tile. A cap moves round its own coin rather than cover a
/// neighbour's value or sit against another cap, where two would read as one number.
/// </summary>
public sealed class TileKeys : GameBehaviour
{
    public const int MaxTiles = 6;

    /// <summary>Speed (world units a second) under which a coin counts as lying still.</summary>
    public const float SettledSpeed = 0.3f;

    /// <summary>The longest the keys wait for the pile to settle (game seconds) before they are given out.</summary>
    public const float MaxSettleSeconds = 0.8f;

    public SceneObject? Spawner;

    /// <summary>The keycaps; cap k always shows the number k + 1 and follows the tile that has that key.</summary>
    public SceneObject?[] Caps = new SceneObject?[MaxTiles];

    private readonly SceneObject?[] _keyed = new SceneObject?[MaxTiles];
    private readonly Label?[] _values = new Label?[MaxTiles];
    private readonly int[] _side = new int[MaxTiles];
    private readonly List<SceneObject> _sorting = new(MaxTiles);
    private float _waited;

    /// <summary>The keys of the open question have been given out (and from then on do not change).</summary>
    public bool KeysGiven { get; private set; }

    /// <summary>The tile that has key <paramref name="key"/> (1 to 6) and can still be tapped, or null.</summary>
    public SceneObject? TileOf(int key)
    {
        if (!KeysGiven || key < 1 || key > MaxTiles) return null;
        var tile = _keyed[key - 1];
        return tile != null && Pressable(tile) ? tile : null;
    }

    /// <summary>The side of its coin (an index into <see cref="CapSides.Offsets"/>) where cap k sits now.</summary>
    public int SideOf(int key) => _side[key - 1];

    /// <summary>Taps the tile that has key <paramref name="number"/> as a tap on it would; false when none takes it.</summary>
    public bool Tap(int number)
    {
        if (!GameMg.Move || number < 1 || number > MaxTiles) return false;
        // A player who knows the caps go left to right may press before they show: number the pile as it lies.
        if (!KeysGiven && LiveTiles() > 0) GiveKeys();
        var tile = TileOf(number);
        if (tile?.GetComponent<NumberScript>() is not { } script) return false;
        script.OnClick();
        return true;
    }

    /// <summary>Gives out the keys once the pile has settled and places the caps; they show only while keys can answer.</summary>
    public void Track(bool showCaps)
    {
        if (!GameMg.Move) Clear();
        else if (!KeysGiven && PileReady()) GiveKeys();

        bool show = showCaps && KeysGiven;
        for (int k = 0; k < MaxTiles; k++)
        {
            var cap = Caps[k];
            if (cap == null) continue;
            var tile = show ? TileOf(k + 1) : null;
            bool on = tile != null;
            if (cap.ActiveSelf != on) cap.SetActive(on);
            if (on) Place(k, cap, tile!);
        }
    }

    private void Clear()
    {
        if (!KeysGiven && _waited == 0f) return;
        Array.Clear(_keyed);
        Array.Clear(_values);
        Array.Clear(_side);
        KeysGiven = false;
        _waited = 0f;
    }

    private bool PileReady()
    {
        if (LiveTiles() == 0) return false;
        var children = Spawner!.Children;
        bool still = true;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (Pressable(t) && t.GetComponent<Rigidbody2D>() is { } body && body.Velocity.Length() >= SettledSpeed) still = false;
        }
        _waited += Time.DeltaTime;
        return still || _waited >= MaxSettleSeconds;
    }

    private int LiveTiles()
    {
        if (Spawner == null) return 0;
        var children = Spawner.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (Pressable(children[i])) n++;
        return n;
    }

    private void GiveKeys()
    {
        KeysGiven = true;
        _sorting.Clear();
        if (Spawner != null)
        {
            var children = Spawner.Children;
            for (int i = 0; i < children.Count && _sorting.Count < MaxTiles; i++)
                if (Pressable(children[i])) _sorting.Add(children[i]);
        }
        ReadingOrder.Sort(_sorting);
        for (int k = 0; k < MaxTiles; k++)
        {
            _keyed[k] = k < _sorting.Count ? _sorting[k] : null;
            _values[k] = _keyed[k]?.FindChild("Value")?.GetComponent<Label>();
            _side[k] = 0;
        }
        _sorting.Clear();
    }

    // Keeps the cap where it was while that side is clear (of values and of other caps), else takes the first clear
    // side in order of preference; where none is clear it stays put.
    private void Place(int k, SceneObject cap, SceneObject tile)
    {
        var t = tile.Transform;
        var centre = new Vector2(t.Position.X, t.Position.Y);
        float s = MathF.Abs(t.LossyScale.X);
        float half = cap.Size.X * MathF.Abs(cap.Transform.LossyScale.X) / 2f;
        int side = _side[k];
        if (Blocked(k, centre + CapSides.Offsets[side] * s, half))
        {
            for (int i = 0; i < CapSides.Offsets.Length; i++)
            {
                if (Blocked(k, centre + CapSides.Offsets[i] * s, half)) continue;
                side = i;
                break;
            }
            _side[k] = side;
        }
        var p = centre + CapSides.Offsets[side] * s;
        cap.Transform.Position = new Vector3(p.X, p.Y, t.Position.Z);
    }

    private bool Blocked(int own, Vector2 cap, float half) => CoversValue(own, cap, half) || CrowdsCap(own, cap, half);

    /// <summary>Whether a cap there would touch or nearly touch another cap on show.</summary>
    private bool CrowdsCap(int own, Vector2 cap, float half)
    {
        float apart = 2f * half * (1f + CapSides.CapGap);
        for (int j = 0; j < MaxTiles; j++)
        {
            if (j == own || Caps[j] is not { ActiveSelf: true } other || TileOf(j + 1) == null) continue;
            var op = other.Transform.Position;
            if (MathF.Abs(op.X - cap.X) < apart && MathF.Abs(op.Y - cap.Y) < apart) return true;
        }
        return false;
    }

    private bool CoversValue(int own, Vector2 cap, float half)
    {
        for (int j = 0; j < MaxTiles; j++)
        {
            if (j == own || _values[j] is not { } value || TileOf(j + 1) is not { } other) continue;
            var vp = value.SceneObject.Transform.Position;
            var extents = CapSides.ValueHalfExtents(value, MathF.Abs(other.Transform.LossyScale.X));
            if (CapSides.Overlaps(cap, half, new Vector2(vp.X, vp.Y), extents)) return true;
        }
        return false;
    }

    /// <summary>A tile a tap could still answer with: on the field and its collider on (a tapped tile turns it off).</summary>
    public static bool Pressable(SceneObject tile)
    {
        if (tile.IsDestroyed || tile.IsGone || !tile.ActiveInScene) return false;
        if (tile.GetComponent<NumberScript>() is not { Enabled: true }) return false;
        return tile.GetComponent<CircleCollider2D>() is { ColliderEnabled: true, Enabled: true };
    }
}
