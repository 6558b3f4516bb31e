/*
 * Builds a headless session, loads its first scene and provokes two errors: a message no component
 * receives and a template that does not exist. Both calls must come back with an empty result,
 * zero and null, and the next frame must still run; an exception from any of them would fail the
 * test.
 */
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Hosting;
using Kestrano.Desktop.Tests.Scripting;
using Kestrano.Game;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Hosting;

/// <summary>The engine a player's game runs on is not strict: a programming error is logged and the game plays on.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class PlayerEngineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-player-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_message_nobody_answers_in_the_players_game_is_logged_and_play_goes_on()
    {
        var log = new MemoryLog();
        var options = new LaunchOptions { Headless = true, DataDir = Path.Combine(_dir, "data"), Seed = 7, Language = "en" };
        using var session = GameSession.Create(options, log, window: false);
        session.Engine.LoadScene(GameSession.FirstScene(options));
        var target = session.Engine.Scene.FindAny("StartButton") ?? throw new InvalidOperationException("no start button");

        Assert.False(session.Engine.Strict);
        Assert.Equal(0, session.Engine.Messages.Send(target, "NoSuchMethod"));
        Assert.Null(session.Engine.Templates.Load("Prefab/NoSuchTemplate"));
        session.Engine.Frame(1 / 60.0);
        // Only entries naming the two provoked errors are counted, so an unrelated error in the
        // log does not disturb the sum.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && (e.Message.Contains("NoSuchMethod") || e.Message.Contains("NoSuchTemplate"))));
    }
}
