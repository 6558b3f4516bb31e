/*
 * Checks the best score shown on each level button by seeding a store with a single best, 23 for
 * Hard, before the game host starts, then reaching the level choice twice, once through
 * ChallengeButton and once through KorvelButton.
 */
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Title;

public class LevelBestTests
{
    private static string Best(GameTestHost game, string level) => game.Get<Label>(level + "ButtonBest").Text;

    [Theory]
    [InlineData("en", "Best 23", "No best yet")]
    [InlineData("ja", "ベスト 23", "ベスト なし")]
    public void The_challenges_level_choice_gives_each_levels_best_and_training_gives_none(string language, string best, string none)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.HiscoreHard, 23);
        using var game = new GameTestHost(language: language, store: store);
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.5);
        game.Tap("ChallengeButton");
        game.Advance(0.5);
        Assert.Equal(best, Best(game, "Hard"));
        Assert.All(new[] { "Easy", "Normal", "Extra" }, level => Assert.Equal(none, Best(game, level)));

        game.Tap("LevelBackButton");
        game.Advance(0.5);
        game.Tap("KorvelButton");
        game.Advance(0.5);
        // Hard must be blank as well, though its 23 is still stored, so the second visit has to
        // clear what the first one wrote.
        Assert.All(new[] { "Easy", "Normal", "Hard", "Extra" }, level => Assert.Equal("", Best(game, level)));
    }
}
