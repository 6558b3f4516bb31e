using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>
/// A name the ranking refuses at the save because another installation holds it: two players that passed the name
/// check at the same moment, or a name kept from before whose record now answers to another key.
/// </summary>
public class NameHeldElsewhereTests
{
    private const string NameInUse = "The name is already in use.";

    private static bool NamePanelShown(GameTestHost game) => game.Find("NameInputPanel").Transform.LocalScale.X != 0f;

    /// <summary>"Neo" is kept from an earlier day, but the record of the name in the class is another installation's.</summary>
    private static void SubmitUnderKeptNameHeldElsewhere(GameTestHost game, string className, int level, int score)
    {
        game.Store.SetString(SaveKeys.PlayerName, "Neo");
        game.Step();
        game.Cloud.SeedForeign(className, "Neo", 3);
        ShowChallengeResult(game, level, score);
        game.Tap("RankingSubmitButton");
        Settle(game);
    }

    public static TheoryData<string> Ways => new() { "kept name, refused update", "registered at the same moment, refused insert" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_refused_name_is_forgotten_the_name_panel_says_it_is_in_use_and_a_new_name_sends_the_score(string way)
    {
        using var game = new GameTestHost();
        if (way.StartsWith("kept", StringComparison.Ordinal))
            SubmitUnderKeptNameHeldElsewhere(game, RankingSchema.Normal, level: 1, score: 8);
        else
        {
            game.Step();
            ShowChallengeResult(game, level: 1, score: 8);
            game.Tap("RankingSubmitButton");
            game.Advance(0.3);
            TypeName(game, "Neo");
            ConfirmAndReturnTheCounts(game);
            // Every count came back 0; the other installation's first save lands before ours.
            game.Cloud.SeedForeign(RankingSchema.Easy, "Neo", 5);
            game.Cloud.Hold = false;
            game.Cloud.Release();
            Settle(game);
        }

        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));
        Assert.Null(game.MasterData.Name);
        Assert.True(NamePanelShown(game));
        Assert.Equal(NameInUse, Text(game, "NameExceptionText"));
        Assert.Equal("", game.Get<Kestrano.Runtime.InputField>("NameInputField").Text);
        Assert.False(ErrorShown(game));
        Assert.DoesNotContain(RecordsOf(game, RankingSchema.Normal), r => r.ReadInt32("Score") == 8);

        TypeName(game, "Trinity");
        game.Tap("NameConfirmButton");
        Settle(game);

        Assert.Equal("Trinity", game.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal(8, Assert.Single(RecordsOf(game, RankingSchema.Normal), r => r.ReadString("Name") == "Trinity").ReadInt32("Score"));
        Assert.False(NamePanelShown(game));
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void After_a_restart_the_forgotten_name_is_not_used_again()
    {
        using var game = new GameTestHost();
        SubmitUnderKeptNameHeldElsewhere(game, RankingSchema.Hard, level: 2, score: 4);
        game.Tap("NameCancelButton");

        game.Engine.LoadScene("main");
        game.Step(2);
        Assert.Null(game.MasterData.Name);
        ShowChallengeResult(game, level: 2, score: 4);
        game.Tap("RankingSubmitButton");
        game.Advance(0.3);
        Assert.True(NamePanelShown(game));
        Assert.Equal(1, game.Cloud.SaveCalls);
    }
}
