using System.Numerics;
using Kestrano.Game.Core;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Title;

/// <summary>
/// Clicks as a hand makes them, pressed and released at one spot of the canvas: a click counts on the screen it
/// was aimed at, never on the panel that slides in under the pointer after it.
/// </summary>
public class QuickClickTests
{
    private static Vector2 CentreOf(GameTestHost game, string name) => game.Host.ScreenPointOf(game.Find(name));

    /// <summary>Clicks at one spot, <paramref name="gap"/> seconds apart.</summary>
    private static void Clicks(GameTestHost game, Vector2 at, int count, double gap)
    {
        for (int i = 0; i < count; i++)
        {
            if (i > 0) game.Advance(gap - game.Host.FrameSeconds);
            game.Host.TapAt(at);
        }
        game.Advance(1);
    }

    [Theory]
    [InlineData(2, 0.06)]
    [InlineData(10, 0.1)]
    [InlineData(4, 0.3)]
    public void A_burst_of_clicks_on_start_lands_on_the_mode_choice_and_no_deeper(int count, double gap)
    {
        using var game = new GameTestHost();
        game.Step();
        Clicks(game, CentreOf(game, "StartButton"), count, gap);
        Assert.True(IsShown(game, "ModePanel"));
        Assert.False(IsShown(game, "LevelPanel"));
        Assert.False(IsShown(game, "MainPanel"));
        Assert.Equal(GameState.Mode, Flow(game).CurrentState);
    }

    [Fact]
    public void A_double_click_on_challenge_lands_on_the_level_choice_and_starts_nothing()
    {
        using var game = new GameTestHost();
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.6);
        Clicks(game, CentreOf(game, "ChallengeButton"), 2, 0.06);
        Assert.True(game.MasterData.TAmode);
        Assert.True(IsShown(game, "LevelPanel"));
        Assert.False(IsShown(game, "MainPanel"));
        Assert.Equal(GameState.Mode, Flow(game).CurrentState);
    }

    [Fact]
    public void Quick_single_clicks_each_on_a_standing_screen_all_register()
    {
        using var game = new GameTestHost();
        game.Step();
        // Each click a quarter of a second after the last, each where its own button is.
        game.Host.TapAt(CentreOf(game, "StartButton"));
        game.Advance(0.25);
        game.Host.TapAt(CentreOf(game, "ChallengeButton"));
        game.Advance(0.25);
        game.Host.TapAt(CentreOf(game, "HardButton"));
        Assert.Equal(GameState.Playing, Flow(game).CurrentState);
        Assert.Equal((2, true), (game.MasterData.Level, game.MasterData.TAmode));
    }
}
