/*
 * Plays the game through a test host, mostly by digit keys, and checks how the six answer tiles
 * are given, show and lose the keys 1 to 6. A test starts a game with StartByKeys, waits in
 * UntilSixKeyed for the tiles to have keys, then presses the digit KeyOf finds for the value in
 * GameMg.AnserTrue. GameMg.Move tells whether the question is open: a wrong key leaves it true,
 * the right one turns it false. CheckCaps measures the drawn caps frame by frame, and PlayCount
 * condenses answers and remaining tiles into one number to compare before and after a press.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Keys;

public class TileKeyTests
{
    [Theory]
    [InlineData(0, 11)]
    [InlineData(3, 12)]
    public void A_whole_challenge_played_from_the_keyboard_counts_every_correct_key_and_reaches_its_result(int level, int seed)
    {
        using var game = new GameTestHost(seed);
        StartByKeys(game, challenge: true, level);
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);

        int correct = 0, wrongKeys = 0;
        // The challenge can end at several points inside the loop, so each step that lets time
        // pass is followed by a fresh look at the state or at Move. A wait that fails goes back to
        // this condition instead of failing the test.
        while (game.Engine.GameManager!.CurrentState == GameState.Playing)
        {
            if (!UntilSixKeyed(game, 3)) continue;
            // A player's second to read the digits.
            game.Advance(1.0);
            // The question may have closed during that second, and then there is nothing left to
            // answer.
            if (!game.GameMg.Move) break;
            int question = game.GameMg.AnserTrue;
            // Every third question first gets a wrong key: that tile goes, the question stays open.
            if (correct % 3 == 2)
            {
                // Runs when correct is 2, 5, 8 and so on. First takes the lowest key whose tile
                // has another value: with the answer 5 and tiles 5, 3, ... it is key 2. TileOf
                // cannot be null here, because six keys were just waited for.
                int wrongKey = Enumerable.Range(1, 6).First(k => ValueOf(Caps(game).TileOf(k)!) != question);
                Press(game, Digit(wrongKey));
                wrongKeys++;
                if (!game.GameMg.Move) break;
                Assert.Equal(5, Keyed(game).Count(t => t != null));
            }
            // Looked up after the wrong key, so the right tile must still have a key once its
            // neighbour has gone.
            int key = KeyOf(game, question);
            Assert.InRange(key, 1, 6);
            int before = game.MasterData.AnswerCount;
            Press(game, Digit(key));
            // A press that meets the end of the challenge is not counted, since it may not have
            // reached AnswerCount either; the two totals are compared exactly below.
            if (game.Engine.GameManager!.CurrentState != GameState.Playing) break;
            Assert.False(game.GameMg.Move);
            correct++;
            // AnswerCount may rise some frames after the press. Waiting for exactly one more keeps
            // an answer from being mixed up with the next one.
            Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == before + 1, 2));
        }

        // A break can leave the loop before the state has reached End.
        Assert.True(game.Host.StepUntil(() => game.Engine.GameManager!.CurrentState == GameState.End, 5));
        Assert.InRange(correct, 30, 60);
        // Reaching 30 correct answers passes through 2, 5, ... 29, which makes ten wrong keys.
        Assert.True(wrongKeys > 2);
        // Equal totals also show that the wrong keys added nothing to AnswerCount.
        Assert.Equal(correct, game.MasterData.AnswerCount);
        game.Advance(3);
        Assert.True(Shows(game, "ChallengeEndPanel"));
        Assert.False(Shows(game, "MainPanel"));
    }

    [Fact]
    public void The_keys_number_the_settled_tiles_left_to_right_and_each_cap_sits_on_its_tile_until_it_is_answered()
    {
        using var game = new GameTestHost(seed: 5);
        StartByKeys(game, challenge: false, level: 2);
        Assert.True(UntilSixKeyed(game));

        // Slot k - 1 holds the tile of key k. It is read before the wait below, so each cap is
        // then compared with the tile that had the key at the start, wherever that tile lies by
        // now.
        var order = Keyed(game).Select(t => t!).ToArray();
        game.Advance(1.5);
        for (int k = 1; k <= 6; k++)
        {
            var cap = game.Find($"TileKeyCaps/TileKeyCap{k}");
            Assert.True(cap.ActiveInScene);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), cap.FindChild("TileKeyCapText")!.GetComponent<Label>()!.Text);
            var tile = order[k - 1].Transform.Position;
            // Only X and Y are measured, so a cap at another depth than its coin still passes.
            float d = System.Numerics.Vector2.Distance(new(cap.Transform.Position.X, cap.Transform.Position.Y), new(tile.X, tile.Y));
            // On the rim of the coin: neither on its face nor away from it.
            Assert.InRange(d, 0.5f, 0.85f);
        }

        // Once the question is answered no cap shows and no key answers until the next question.
        Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        Assert.False(game.GameMg.Move);
        Assert.All(game.Find("TileKeyCaps").Children, c => Assert.False(c.ActiveSelf));
        // The count is taken after the right answer, so the press of 1 is tested alone: it may
        // neither add an answer nor remove a tile.
        int count = PlayCount(game);
        Press(game, Key.Digit1);
        Assert.Equal(count, PlayCount(game));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 1)]
    public void The_keys_are_given_once_the_pile_lies_still_so_they_read_in_reading_order_when_the_player_looks(int seed, int level)
    {
        using var game = new GameTestHost(seed: seed);
        StartByKeys(game, challenge: false, level: level);
        for (int question = 0; question < 5; question++)
        {
            Assert.True(UntilSixKeyed(game));
            var order = Keyed(game).Select(t => t!).ToArray();
            // Positions at the moment the keys are given. The reading order is judged by these,
            // while the check after two seconds shows that the keys stayed with their tiles.
            var given = order.Select(t => t.Transform.Position).ToArray();
            game.Advance(2);
            Assert.Equal(order, Keyed(game));
            // One tile's radius serves as the measure for all pairs.
            float r = order[0].GetComponent<CircleCollider2D>()!.WorldRadius;
            for (int i = 0; i < order.Length; i++)
                for (int j = i + 1; j < order.Length; j++)
                {
                    // With r = 1, a later key 1.7 higher fails and one 1.2 higher passes. X is
                    // compared only when the heights differ by 0.5 or less, with 0.05 of play for
                    // tiles almost above one another.
                    var a = given[i];
                    var b = given[j];
                    // Rows top to bottom: no later key lies a row above (resting on others, it stands about 1.7 radii
                    // up); within a row, left to right.
                    Assert.False(b.Y > a.Y + 1.5f * r, $"question {question}: key {j + 1} lies a row above key {i + 1}");
                    if (MathF.Abs(a.Y - b.Y) <= r / 2f)
                        Assert.True(a.X <= b.X + 0.05f, $"question {question}: key {j + 1} lies left of key {i + 1} in one row");
                }
            // The right key closes this question, so the next round waits for a new set of tiles.
            Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        }
    }

    [Fact]
    public void A_key_pressed_before_the_tiles_come_answers_nothing_and_the_keys_are_still_given_out()
    {
        using var game = new GameTestHost(seed: 3);
        StartByKeys(game, challenge: true, level: 0);
        // Move turns true before the tiles have their keys; the press below falls into that gap.
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        Press(game, Key.Digit1);
        Assert.True(game.GameMg.Move);
        Assert.True(UntilSixKeyed(game, 3));
        int before = game.MasterData.AnswerCount;
        Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == before + 1, 2));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void A_wrong_tile_that_goes_takes_only_its_own_key_and_every_other_tile_keeps_its_key(string how)
    {
        using var game = new GameTestHost(seed: 5);
        StartByKeys(game, challenge: false, level: 2);
        Assert.True(UntilSixKeyed(game));
        game.Advance(0.5);
        var before = Keyed(game);
        // The lowest wrong key but one, so that keys on both sides of the gap are checked.
        int wrongKey = Enumerable.Range(2, 5).First(k => ValueOf(before[k - 1]!) != game.GameMg.AnserTrue);
        // Range(2, 5) counts from 2 to 6, so key 1 stays to the left of the gap. If key 2 holds
        // the answer, key 3 is taken. Both ways of choosing the tile must have the same effect on
        // the keys.
        if (how == "key") Press(game, Digit(wrongKey));
        else Assert.True(game.Host.Tap(before[wrongKey - 1]!));
        Assert.True(game.GameMg.Move);
        game.Advance(1);

        // With key 2 wrong, tiles A B C D E F must become A null C D E F: the gap stays and the
        // later tiles do not move up.
        var after = Keyed(game);
        for (int k = 1; k <= 6; k++)
            Assert.Same(k == wrongKey ? null : before[k - 1], after[k - 1]);
        Assert.False(game.Find($"TileKeyCaps/TileKeyCap{wrongKey}").ActiveSelf);
        Assert.True(game.Find("TileKeyCaps/TileKeyCap6").ActiveSelf);
        // Answers plus remaining tiles: the key of the gap must not answer and must not remove a
        // tile.
        int count = game.MasterData.AnswerCount + after.Count(t => t != null);
        Press(game, Digit(wrongKey));
        Assert.Equal(count, game.MasterData.AnswerCount + Keyed(game).Count(t => t != null));

        Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        Assert.False(game.GameMg.Move);
    }

    [Theory]
    [InlineData(3, 21)]
    [InlineData(2, 22)]
    public void No_cap_ever_covers_the_value_of_another_coin_nor_sits_against_another_cap(int level, int seed)
    {
        using var game = new GameTestHost(seed);
        StartByKeys(game, challenge: false, level);
        int framesChecked = 0;
        for (int question = 0; question < 8; question++)
        {
            Assert.True(UntilSixKeyed(game));
            for (int frame = 0; frame < 90; frame++)
            {
                game.Step();
                // Adds 1 for a frame in which a cap was compared and 0 for one without caps.
                framesChecked += CheckCaps(game);
            }
            // A wrong tile first, so the pile moves again with a gap in it.
            int wrong = Enumerable.Range(1, 6).First(k => Caps(game).TileOf(k) is { } t && ValueOf(t) != game.GameMg.AnserTrue);
            Press(game, Digit(wrong));
            for (int frame = 0; frame < 30; frame++)
            {
                game.Step();
                framesChecked += CheckCaps(game);
            }
            Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        }
        // Eight questions of 90 + 30 frames give at most 960. The lower bound keeps the test from
        // passing when hardly a cap was shown.
        Assert.True(framesChecked > 500);
    }

    /// <summary>Fails when a shown cap overlaps the digits of a coin it does not belong to; 1 when caps were checked.</summary>
    private static int CheckCaps(GameTestHost game)
    {
        var caps = Caps(game);
        bool any = false;
        for (int k = 1; k <= 6; k++)
        {
            var cap = game.Find($"TileKeyCaps/TileKeyCap{k}");
            // A cap that is hidden or has no tile is left out, as its position says nothing to the
            // player.
            if (!cap.ActiveSelf || caps.TileOf(k) is not { } own) continue;
            any = true;
            // Half the width is used for the height as well, so the cap is measured as a square.
            float half = cap.Size.X / 2f;
            foreach (var other in Keyed(game))
            {
                if (other == null || other == own) continue;
                var value = other.FindChild("Value")!.GetComponent<Label>()!;
                // The digits' box: the glyph height, and six tenths of it per digit for the width.
                float h = value.FontSize, w = value.Text.Length * 0.6f * h;
                var vp = value.SceneObject.Transform.Position;
                var cp = cap.Transform.Position;
                // Two boxes overlap only when they do so on both axes. For a cap 0.4 wide and a
                // two-digit value of size 0.5, w is 0.6: the centres must be less than 0.5 apart
                // in X and less than 0.45 in Y.
                bool overlaps = MathF.Abs(cp.X - vp.X) < half + w / 2f && MathF.Abs(cp.Y - vp.Y) < half + h / 2f;
                Assert.False(overlaps, $"cap {k} covers the value {value.Text}");
            }
            // Starting at k + 1 compares each pair once and no cap with itself.
            for (int j = k + 1; j <= 6; j++)
            {
                var next = game.Find($"TileKeyCaps/TileKeyCap{j}");
                if (!next.ActiveSelf || caps.TileOf(j) == null) continue;
                // Caps 0.4 wide need centres 0.44 apart on at least one axis, which leaves 0.04
                // between them.
                var a = cap.Transform.Position;
                var b = next.Transform.Position;
                // Side by side, two caps read as one number: a clear gap between them.
                bool touch = MathF.Abs(a.X - b.X) < 2.2f * half && MathF.Abs(a.Y - b.Y) < 2.2f * half;
                Assert.False(touch, $"caps {k} and {j} sit side by side");
            }
        }
        return any ? 1 : 0;
    }

    [Fact]
    public void The_caps_look_nothing_like_the_values_they_sit_beside()
    {
        using var game = new GameTestHost();
        // The caps are already in the scene after one step, with no game started.
        game.Step();
        var cap = game.Find("TileKeyCaps/TileKeyCap1");
        var face = cap.GetComponent<ImageWidget>()!;
        var label = cap.FindChild("TileKeyCapText")!.GetComponent<Label>()!;
        Assert.Equal(ImageShape.RoundedRectangle, face.Shape);
        Assert.Equal(FontAsset.Latin, label.Font);
        Assert.NotEqual(Theme.Coin, face.Color);
        Assert.NotEqual(Theme.Text, label.Color);
        Assert.True(cap.Size.X < PlayTemplates.CoinDiameter / 2f);
        // Drawn above every coin of the spawner.
        Assert.True(game.Find("TileKeyCaps").SortOrder > game.Find("RandomAnser").SortOrder);
    }

    /// <summary>
    /// The weight keeps an added answer and a lost tile from cancelling out: 7 answers and 6 tiles
    /// give 607, 8 and 5 give 508, where a plain sum would be 13 both times.
    /// </summary>
    private static int PlayCount(GameTestHost game) => game.MasterData.AnswerCount + Keyed(game).Count(t => t != null) * 100;
}
