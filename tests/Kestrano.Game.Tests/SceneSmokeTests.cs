/*
 * Starts the game, runs it for a moment and loads the main scene again, checking that MasterData
 * survives and the scene has its background.
 */
using Kestrano.Game.Core;

namespace Kestrano.Game.Tests;

public class SceneSmokeTests
{
    [Fact]
    public void The_scene_builds_and_runs_frames_and_a_reload_keeps_the_shared_record()
    {
        using var game = new GameTestHost();
        game.Advance(1);
        // The value is set before the reload and read after it, so a reload that rebuilt
        // MasterData would fail the check.
        game.MasterData.AdCount = 2;
        game.Engine.LoadScene("main");
        game.Step();
        Assert.Equal(2, game.MasterData.AdCount);
        Assert.NotNull(game.Scene.FindAny("Background"));
    }
}
