/*
 * Checks how MasterData is filled from the key-value store when a scene starts, and how
 * HighScores.CheckAndWrite puts a better score back. Loading happens in the first step after a
 * scene is created, so tests prepare the store or the memory before that step and assert after it.
 * The keys are written out literally, because changing one would cut players off from their saved
 * values.
 */
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Results;

public class RecordsTests
{
    [Fact]
    public void A_first_install_loads_zero_records_cycle_two_the_scene_review_value_and_no_name()
    {
        using var game = new GameTestHost();
        // Puts wrong values in memory before the first step, so the load has to overwrite them
        // with defaults; untouched fields would pass unnoticed otherwise.
        game.MasterData.Reviewed = true;
        game.MasterData.ReviewCycle = 77;
        game.MasterData.Hiscore_Hard = 5;
        game.Step();

        Assert.Equal((0, 0, 0, 0), (game.MasterData.Hiscore_Easy, game.MasterData.Hiscore_Normal, game.MasterData.Hiscore_Hard, game.MasterData.Hiscore_Extra));
        Assert.Equal(2, game.MasterData.ReviewCycle);
        Assert.False(game.MasterData.Reviewed);
        Assert.Null(game.MasterData.Name);
        // Loading defaults must not write them: the store stays empty until something is really
        // saved.
        Assert.Empty(game.Store.Values);
    }

    [Fact]
    public void Stored_records_are_read_under_their_exact_keys_at_every_scene_start()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("KORV2_HISCORE_EASY", 3);
        store.SetInt("KORV2_HISCORE_NORMAL", 12);
        store.SetInt("KORV2_HISCORE_HARD", 21);
        store.SetInt("KORV2_HISCORE_EXTRA", 40);
        store.SetString("KORV2_PLAYER_NAME", "ビット職人");
        store.SetInt("KORV2_REVIWED", 1);
        store.SetInt("KORV2_REVIEW_COUNTER", 8);
        using var game = new GameTestHost(store: store);
        game.Step();

        Assert.Equal((3, 12, 21, 40), (game.MasterData.Hiscore_Easy, game.MasterData.Hiscore_Normal, game.MasterData.Hiscore_Hard, game.MasterData.Hiscore_Extra));
        Assert.Equal("ビット職人", game.MasterData.Name);
        Assert.True(game.MasterData.Reviewed);
        Assert.Equal(8, game.MasterData.ReviewCycle);

        // Changed behind the game's back: the new values can reach MasterData only if the next
        // scene start reads the store again.
        store.SetInt("KORV2_HISCORE_NORMAL", 13);
        store.SetInt("KORV2_REVIWED", 0);
        game.Engine.LoadScene("main");
        game.Step();
        Assert.Equal(13, game.MasterData.Hiscore_Normal);
        Assert.False(game.MasterData.Reviewed);
    }

    /// <summary>
    /// The flag is read from KORV2_REVIWED, so a value under this other spelling leaves Reviewed at
    /// false.
    /// </summary>
    [Fact]
    public void A_review_flag_under_a_differently_spelt_key_is_not_read()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("KORV2_REVIEWED", 1);
        using var game = new GameTestHost(store: store);
        game.Step();
        Assert.False(game.MasterData.Reviewed);
    }

    /// <summary>
    /// Unlike the records, which fall back to 0, a missing name leaves the value in memory as it
    /// is.
    /// </summary>
    [Fact]
    public void A_name_already_in_memory_stays_when_the_store_has_none()
    {
        using var game = new GameTestHost();
        game.MasterData.Name = "kept";
        game.Engine.LoadScene("main");
        game.Step();
        Assert.Equal("kept", game.MasterData.Name);
    }

    /// <summary>
    /// Level 1 selects Hiscore_Normal. With record 11 a score of 12 returns true and is stored in
    /// the same call; with 12 or 13 it returns false and memory stays unchanged.
    /// </summary>
    [Theory]
    [InlineData(11, 12, true)]
    [InlineData(12, 12, false)]
    [InlineData(13, 12, false)]
    public void The_record_check_writes_only_a_strictly_higher_score_at_once(int record, int score, bool beaten)
    {
        using var game = new GameTestHost();
        game.Step();
        game.MasterData.Level = 1;
        game.MasterData.Hiscore_Normal = record;
        game.MasterData.AnswerCount = score;

        Assert.Equal(beaten, HighScores.CheckAndWrite(game.MasterData, game.Store));
        Assert.Equal(beaten ? score : record, game.MasterData.Hiscore_Normal);
        // The old record was set in memory alone, so the key exists only if the check wrote it.
        Assert.Equal(beaten, game.Store.HasKey("KORV2_HISCORE_NORMAL"));
        if (beaten) Assert.Equal(score, game.Store.GetInt("KORV2_HISCORE_NORMAL"));
    }

    [Fact]
    public void A_level_outside_the_four_has_no_record_to_beat()
    {
        using var game = new GameTestHost();
        game.Step();
        // Levels run from 0 to 3, so 4 is the first value past the end; even 99 answers return
        // false and write nothing.
        game.MasterData.Level = 4;
        game.MasterData.AnswerCount = 99;
        Assert.False(HighScores.CheckAndWrite(game.MasterData, game.Store));
        Assert.Empty(game.Store.Values);
    }
}
