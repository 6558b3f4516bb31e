/*
 * Checks that finished games survive when the game process is killed. The game runs as a separate
 * process, since a kill cannot be tried inside the test's own. The script finishes one training
 * game and leaves a second open, while the test polls the database file through Finished; once the
 * first game is there, it kills the process and reads the file again.
 */
using System.Diagnostics;
using Kestrano.Desktop.Stats;
using Kestrano.Game.Answering;

namespace Kestrano.Desktop.Tests.Stats;

public class KillTests
{
    /// <summary>
    /// The first game ends after two answers, and the retry starts the second. The last until waits
    /// 600 seconds for a count that is not reached, far longer than the 90 seconds for which the
    /// test polls.
    /// </summary>
    private const string Script = """
        tap StartButton
        wait 0.5
        tap KorvelButton
        wait 0.5
        tap EasyButton
        until GameMg.Move == true 15
        answer
        until MasterData.AnswerCount == 1
        answer
        until MasterData.AnswerCount == 2
        tap TrainingEndButton
        wait 3
        tap TrainingRetryButton
        until GameMg.Move == true 15
        answer
        until MasterData.AnswerCount == 1
        # The second game stays open until the process is killed.
        until MasterData.AnswerCount == 999 600
        """;

    [Fact]
    public async Task A_kill_in_the_middle_of_a_game_keeps_every_finished_game_and_its_answers()
    {
        using var folder = new StatsFolder();
        var scriptFile = Path.Combine(folder.DataDir, "play.ks");
        File.WriteAllText(scriptFile, Script);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kestrano.dll"), "--headless", "--script", scriptFile,
                     "--data-dir", folder.DataDir, "--seed", "5", "--ads", "off" })
            psi.ArgumentList.Add(a);

        using var game = Process.Start(psi)!;
        // Both streams are read in the background, because a child process blocks once a
        // redirected pipe is full.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The finished game reaches the file while the second one is still being played.
            var patience = Stopwatch.StartNew();
            while (!game.HasExited && patience.Elapsed < TimeSpan.FromSeconds(90) && Finished(folder) == 0) Thread.Sleep(100);
            if (game.HasExited) Assert.Fail("the game ended by itself: " + await stderr);
            // The loop also ends when its 90 seconds run out; the count is then still 0 and this
            // check fails.
            Assert.Equal(1, Finished(folder));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // The process must be gone before the file is read, so that the result is what the
            // kill left behind.
            await game.WaitForExitAsync();
        }

        var kept = SqliteStatsStore.ReadFile(folder.DbPath);
        var finished = Assert.Single(kept.Games);
        Assert.True(finished.Finished);
        Assert.Equal(2, finished.Count);
        // Answers are filtered by game, because the open game's answer may or may not have reached
        // the file.
        Assert.Equal(2, kept.Answers.Count(a => a.GameId == finished.GameId));
    }

    private static int Finished(StatsFolder folder)
    {
        if (!File.Exists(folder.DbPath)) return 0;
        // The file can exist before it can be read as a database, so an SQLite error counts as no
        // finished game yet and the caller's loop tries again.
        try { return SqliteStatsStore.ReadFile(folder.DbPath).Games.Count(g => g.Finished); }
        catch (Microsoft.Data.Sqlite.SqliteException) { return 0; }
    }
}
