/*
 * Drives the tiles with a simulated finger and checks how they react to a drag, a hold, a tap and
 * a question that closes during a drag. The drag tests begin with PressSettledTile, which starts a
 * challenge, lets the tiles settle and presses one, so they go on with the finger already down and
 * end with a release. Whether an answer was given is read from GameMg.Move, which stays true while
 * the question is open, and from the children of the Answer object.
 */
using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class TileInputTests
{
    /// <summary>
    /// Waits until the tiles have appeared and lain down for two seconds, so that a position read
    /// afterwards is a resting place and not a point in the fall.
    /// </summary>
    private static SceneObject SettledTile(GameTestHost game, bool correct)
    {
        UntilTiles(game);
        game.Advance(2);
        // Comparing the match with the flag serves both cases: true picks the tile that holds the
        // answer, false the first one that does not.
        return Tiles(game).First(t => (ValueOf(t) == game.GameMg.AnserTrue) == correct);
    }

    /// <summary>A settled tile of a fresh challenge, pressed where it can be reached: the tile, where it lay, where the finger is.</summary>
    private static (SceneObject Tile, Vector3 Start, Vector2 At) PressSettledTile(GameTestHost game, bool correct)
    {
        StartGame(game, challenge: true, level: 1);
        var tile = SettledTile(game, correct);
        // The resting place is read before the press and in world units, while the reachable point
        // is a screen position, as the drag and release calls take it.
        var start = tile.Transform.Position;
        var at = game.Host.ReachablePoint(tile)!.Value;
        game.Host.PressAt(at);
        return (tile, start, at);
    }

    [Fact]
    public void A_drag_moves_a_tile_with_the_finger_and_the_release_glides_it_back_without_answering()
    {
        using var game = new GameTestHost();
        var (tile, start, p) = PressSettledTile(game, correct: true);
        game.Host.DragTo(p + new Vector2(40, 200));
        // The finger's screen point is turned into world units by the game's own camera, so tile
        // and finger can be compared directly; only X and Y matter.
        var under = game.Engine.Camera.ScreenToWorld(new Vector3(p + new Vector2(40, 200), 1));
        Assert.Equal(under.X, tile.Transform.Position.X, 2);
        Assert.Equal(under.Y, tile.Transform.Position.Y, 2);
        game.Host.ReleaseAt(p + new Vector2(40, 200));
        game.Advance(0.2);
        Assert.Equal(start.X, tile.Transform.Position.X, 1);
        Assert.Equal(start.Y, tile.Transform.Position.Y, 1);
        Assert.True(game.GameMg.Move, "a drag is not an answer");
        Assert.Empty(game.Find("Answer").Children);
        Assert.False(tile.IsDestroyed);
    }

    [Fact]
    public void A_tile_held_still_stays_under_the_finger_and_the_release_glides_it_back_in_a_fifth_of_a_second()
    {
        using var game = new GameTestHost();

        // Held where it lies while the other coins are thrown against it: it does not give way.
        var (tile, start, p) = PressSettledTile(game, correct: false);
        // Each coin flies towards the held tile at speed 6 whatever its distance. One lying 2 to
        // the right gets (-2, 0.5) normalised, so about (-5.8, 1.5). The upward 0.5 also keeps the
        // vector from being zero, which could not be normalised, when both share the same X.
        foreach (var other in Tiles(game).Where(t => t != tile))
            other.RequireComponent<Rigidbody2D>().Velocity = Vector2.Normalize(new Vector2(start.X - other.Transform.Position.X, 0.5f)) * 6f;
        game.Advance(1.0);
        Assert.Equal(start.X, tile.Transform.Position.X, 2);
        Assert.Equal(start.Y, tile.Transform.Position.Y, 2);

        // Lifted above the pile and held still: it stays in the air under the finger.
        var held = p + new Vector2(30, 220);
        game.Host.DragTo(held);
        var under = game.Engine.Camera.ScreenToWorld(new Vector3(held, 1));
        game.Advance(1.0);
        Assert.Equal(under.X, tile.Transform.Position.X, 2);
        Assert.Equal(under.Y, tile.Transform.Position.Y, 2);
        Assert.True(game.GameMg.Move, "holding a tile is not an answer");

        game.Host.ReleaseAt(held);
        // The release gives the tile back to the physics at once, not only when the glide is over.
        Assert.False(tile.RequireComponent<Rigidbody2D>().IsKinematic);
        // The glide ends where the press began (the coins that filled its place push it after that).
        game.Advance(0.18);
        Assert.True(Vector2.Distance(new(start.X, start.Y), new(tile.Transform.Position.X, tile.Transform.Position.Y)) < 0.05f);
        Assert.False(tile.IsDestroyed);
        Assert.Empty(game.Find("Answer").Children);
    }

    [Fact]
    public void A_tile_held_when_the_question_closes_stops_following_and_still_glides_back()
    {
        using var game = new GameTestHost();
        var (tile, start, p) = PressSettledTile(game, correct: false);
        game.Host.DragTo(p + new Vector2(0, 150));
        // Closes the question while the finger is still down; the drag before this line moved the
        // tile, the one after it must not.
        game.GameMg.Move = false;
        game.Host.DragTo(p + new Vector2(0, 300));
        var pointer = game.Engine.Camera.ScreenToWorld(new Vector3(p + new Vector2(0, 300), 1));
        // A tile that still followed would lie under the pointer with a gap near zero.
        Assert.True(pointer.Y - tile.Transform.Position.Y > 1f, "the tile no longer follows the finger");
        game.Host.ReleaseAt(p + new Vector2(0, 300));
        game.Advance(0.2);
        // Both drags went straight up, so the height alone tells whether the tile came back.
        Assert.Equal(start.Y, tile.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_tapped_tile_pops_to_three_times_its_size_and_goes_even_while_time_stands_still()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        var tile = SettledTile(game, correct: false);
        var others = Tiles(game).Where(t => t != tile).ToList();
        float size = tile.Transform.LocalScale.X;
        // With the scale at zero, scaled time does not advance, so the pop can finish only on a
        // clock that ignores the scale.
        game.Engine.Time.TimeScale = 0f;
        Assert.True(game.Host.Tap(tile));
        // Checked before any step: the tap itself switches the collider off, so the popping tile
        // cannot be hit a second time.
        Assert.False(tile.RequireComponent<CircleCollider2D>().ColliderEnabled);
        Assert.Null(game.Host.ReachablePoint(tile));
        game.Step(3);
        // Three steps in, the tile must already have grown visibly but not beyond its final three
        // times.
        Assert.InRange(tile.Transform.LocalScale.X, size * 1.2f, size * 3f);
        game.Advance(0.1);
        Assert.True(tile.IsGone);
        Assert.All(others, t => Assert.False(t.IsDestroyed));
    }

    [Fact]
    public void Each_tile_shows_its_value()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 2);
        UntilTiles(game);
        game.Step();
        Assert.All(Tiles(game), t => Assert.Equal(ValueOf(t).ToString(System.Globalization.CultureInfo.InvariantCulture), t.FindChild("Value")!.RequireComponent<Label>().Text));
    }
}
