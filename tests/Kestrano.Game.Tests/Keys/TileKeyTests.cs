using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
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
        Assert.Equal(GameState.Playing, GameManager.Instance!.CurrentState);

        int correct = 0, wrongKeys = 0;
        while (GameManager.Instance.CurrentState == GameState.Playing)
        {
            if (!UntilSixKeyed(game, 3)) continue;
            // A player's second to read the digits: the pile tumbles meanwhile and the keys follow it.
            game.Advance(1.0);
            if (!GameMg.Move) break;
            int question = GameMg.AnserTrue;
            // Every third question first gets a wrong key: that tile goes, the question stays open.
            if (correct % 3 == 2)
            {
                int wrongKey = Enumerable.Range(1, 6).First(k => ValueOf(Caps(game).Order[k - 1]) != question);
                Press(game, Digit(wrongKey));
                wrongKeys++;
                if (!GameMg.Move) break;
                Assert.Equal(5, Caps(game).Order.Count);
            }
            int key = KeyOf(game, question);
            Assert.InRange(key, 1, 6);
            int before = MasterData.AnswerCount;
            Press(game, Digit(key));
            if (GameManager.Instance.CurrentState != GameState.Playing) break;
            Assert.False(GameMg.Move);
            correct++;
            Assert.True(game.Host.StepUntil(() => MasterData.AnswerCount == before + 1, 2));
        }

        Assert.True(game.Host.StepUntil(() => GameManager.Instance!.CurrentState == GameState.End, 5));
        Assert.InRange(correct, 30, 60);
        Assert.True(wrongKeys > 2);
        Assert.Equal(correct, MasterData.AnswerCount);
        game.Advance(3);
        Assert.True(Shows(game, "ChallengeEndPanel"));
        Assert.False(Shows(game, "MainPanel"));
    }

    [Fact]
    public void The_keys_number_the_tiles_left_to_right_and_each_cap_sits_on_its_tile_until_it_is_answered()
    {
        using var game = new GameTestHost(seed: 5);
        StartByKeys(game, challenge: false, level: 2);
        Assert.True(UntilSixKeyed(game));
        game.Advance(1.5); // the pile settles

        var order = Caps(game).Order;
        for (int i = 0; i + 1 < order.Count; i++)
            Assert.True(order[i].Transform.Position.X <= order[i + 1].Transform.Position.X + TileKeys.SwapMargin);
        for (int k = 1; k <= 6; k++)
        {
            var cap = game.Find($"TileKeyCaps/TileKeyCap{k}");
            Assert.True(cap.ActiveInScene);
            Assert.Equal(k.ToString(), cap.FindChild("TileKeyCapText")!.GetComponent<Label>()!.Text);
            var tile = order[k - 1].Transform.Position;
            float d = System.Numerics.Vector2.Distance(new(cap.Transform.Position.X, cap.Transform.Position.Y), new(tile.X, tile.Y));
            // On the rim of the coin: neither on its face nor away from it.
            Assert.InRange(d, 0.5f, 0.85f);
        }

        // A wrong key takes its tile only; the rest close up from the left.
        int wrongKey = Enumerable.Range(1, 6).First(k => ValueOf(order[k - 1]) != GameMg.AnserTrue);
        var rest = order.Where((_, i) => i != wrongKey - 1).ToList();
        Press(game, Digit(wrongKey));
        Assert.True(GameMg.Move);
        Assert.Equal(rest, Caps(game).Order);
        Assert.False(game.Find("TileKeyCaps/TileKeyCap6").ActiveSelf);

        // Once the question is answered no cap shows and no key answers until the next question.
        Press(game, Digit(KeyOf(game, GameMg.AnserTrue)));
        Assert.False(GameMg.Move);
        Assert.All(game.Find("TileKeyCaps").Children, c => Assert.False(c.ActiveSelf));
        int count = PlayCount(game);
        Press(game, Key.Digit1);
        Assert.Equal(count, PlayCount(game));
    }

    [Fact]
    public void The_caps_look_nothing_like_the_values_they_sit_beside()
    {
        using var game = new GameTestHost();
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

    private static int PlayCount(GameTestHost game) => MasterData.AnswerCount + Caps(game).Order.Count * 100;
}
