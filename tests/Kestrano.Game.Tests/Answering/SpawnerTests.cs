/*
 * Plays real games in a test host and checks the six tiles offered for a question: which values
 * they carry, when and where they appear, and how they come to rest. PlayKit's helpers start a
 * game and step it until the tiles are there, then the tests read values and positions from the
 * scene. A further question comes either by raising Next on GameMg or by tapping the right tile.
 * Fixed seeds make each run repeatable.
 */
using Kestrano.Game.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class SpawnerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(63)]
    public void Six_tiles_per_question_the_answer_first_and_five_distinct_near_misses_from_its_window(int answer)
    {
        using var game = new GameTestHost(seed: answer);
        StartGame(game, challenge: false, level: 3);
        UntilTiles(game);
        var loop = game.Get<GameMg>("GameMg");
        var seen = new HashSet<int>();
        for (int q = 0; q < 40; q++)
        {
            // The answer has to be set before Next is raised, because the following step takes it
            // over as AnserTrue.
            loop.NextAnser = answer;
            game.GameMg.Next = true;
            game.Step();
            UntilTiles(game);
            Assert.Equal(answer, game.GameMg.AnserTrue);
            var values = Tiles(game).Select(ValueOf).ToList();
            Assert.Equal(6, values.Count);
            Assert.Equal(answer, values[0]);
            var misses = values.Skip(1).ToList();
            Assert.Equal(5, misses.Distinct().Count());
            Assert.DoesNotContain(answer, misses);
            // Both ends count: an answer of 63 allows 53 to 72, 11 allows 1 to 20, and 1 allows
            // only 1 to 10 because the lower end stops at 1.
            Assert.All(misses, v => Assert.InRange(v, Math.Max(1, answer - 10), answer + 9));
            Assert.All(Tiles(game), t => Assert.Equal(PlayTemplatePaths.Tile(ValueOf(t)).Replace("Prefab/", ""), t.Name));
            seen.UnionWith(misses);
        }
        // Over many questions the whole window shows up.
        Assert.Equal(Enumerable.Range(Math.Max(1, answer - 10), Math.Min(answer + 10, 100) - Math.Max(1, answer - 10)).Where(v => v != answer), seen.Order());
    }

    [Fact]
    public void Tiles_appear_a_tenth_of_a_second_after_the_spawner_is_armed_near_its_position_and_restart_the_answer_timer()
    {
        using var game = new GameTestHost(seed: 2);
        StartGame(game, challenge: true, level: 1);
        UntilTiles(game);
        // Set well above the limit checked below, so that only a restart of the timer can bring it
        // under 0.05.
        game.GameMg.ComboTimer = 1.5f;
        game.GameMg.Next = true;
        game.Step(); // the hand-over arms the spawner
        double armed = game.Engine.Time.Time;
        Assert.True(game.Host.StepUntil(() => Tiles(game).Count == 6, 1));
        double after = game.Engine.Time.Time - armed;
        // Time is read after whole steps, so the delay may overshoot by two sixtieths of a second,
        // to about 0.133 s; the last term absorbs rounding.
        Assert.InRange(after, 0.1, 0.1 + 2 / 60.0 + 1e-6);
        Assert.True(game.GameMg.ComboTimer < 0.05f);
        var spawn = Spawner(game).Transform.Position;
        Assert.All(Tiles(game), t =>
        {
            Assert.InRange(t.Transform.Position.X - spawn.X, -0.35f, 0.35f);
            Assert.InRange(t.Transform.Position.Y - spawn.Y, -0.35f, 0.35f);
            Assert.Same(Spawner(game), t.Parent);
        });
        game.Advance(0.2);
        Assert.All(Tiles(game), t => Assert.InRange(t.Transform.LocalScale.X, 1f, 1.2f));
    }

    [Fact]
    public void The_six_tiles_push_apart_and_settle_on_the_tray_floor_where_each_can_be_tapped()
    {
        using var game = new GameTestHost(seed: 4);
        StartGame(game, challenge: false, level: 3);
        for (int q = 0; q < 5; q++)
        {
            UntilTiles(game);
            // The tiles need time to fall and push each other aside before speed and distance mean
            // anything.
            game.Advance(2.5);
            var tiles = Tiles(game);
            Assert.All(tiles, t => Assert.True(t.RequireComponent<Rigidbody2D>().Velocity.Length() < 0.2f));
            Assert.All(tiles, t => Assert.NotNull(game.Host.ReachablePoint(t)));
            foreach (var a in tiles)
                foreach (var b in tiles.Where(b => b != a))
                {
                    float apart = Vector2Distance(a, b);
                    // Two circles touch when their centres are as far apart as their radii
                    // together. With radii of 0.5 that is 1.0, and the check accepts anything
                    // above 0.9, since resting bodies may sink into each other slightly.
                    float touching = a.RequireComponent<CircleCollider2D>().WorldRadius + b.RequireComponent<CircleCollider2D>().WorldRadius;
                    Assert.True(apart > touching * 0.9f, $"{a.Name} and {b.Name} overlap");
                }
            Assert.All(tiles, t => Assert.InRange(t.Transform.Position.Y, -7f, -2.5f));
            // The right answer brings on the next question, so each round examines a fresh set of
            // tiles.
            TapValue(game, game.GameMg.AnserTrue);
            UntilNextQuestion(game);
        }
    }

    private static float Vector2Distance(SceneObject a, SceneObject b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y);
    }
}
