using Kestrano.Desktop.Audio;
using Kestrano.Desktop.Tests.Scripting;
using Kestrano.Game;
using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Audio;

/// <summary>
/// The window's sound output around a watched replay, on the real game: the result music loops, a replay is
/// watched in the game's place and left, and the music goes on where it was rather than from its beginning.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class WatchedReplaySoundTests
{
    /// <summary>A voice as the output keeps one, without a sound device: what was asked of it.</summary>
    private sealed class CountingVoice(AudioPlayer player) : IOutputVoice
    {
        public AudioPlayer Player { get; } = player;
        public long Seen { get; set; }
        public int Holds;
        public bool Disposed;
        public void Sync() { }
        public void Hold() => Holds++;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Coming_back_from_a_watched_replay_the_game_keeps_the_voice_of_its_playing_music()
    {
        // A challenge of one answer, then the result screen until its music loops.
        using var game = InProcessScript.Start(string.Join('\n',
            "tap StartButton", "wait 0.5", "tap ChallengeButton", "wait 0.6", "tap EasyButton",
            "until GameMg.Move == true 10", "until children:RandomAnser == 6 5", "wait 0.3", "answer",
            "until MasterData.AnswerCount == 1 5", "until state == End 90", "until audio:music.loop == true 20", ""));
        Assert.True(game.Status == 0, game.Error);
        var engine = game.Engine;
        var created = new List<CountingVoice>();
        using var voices = new VoiceTable<CountingVoice>(p =>
        {
            var v = new CountingVoice(p);
            created.Add(v);
            return v;
        });
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Frame(HeadlessHost.DefaultFrameSeconds);
                voices.Sync(engine, engine.Shown);
            }
        }
        Frames(5);
        var music = engine.Audio.Players.Single(p => p.IsPlaying && p.Loop);
        var voice = voices.VoiceOf(music)!;

        var last = engine.Services.Get<ReplayRecorder>().Last!.Value;
        Assert.True(ReplayFormat.TryRead(last.Replay, out var replay, out var error), error);
        var theatre = engine.Services.Get<ReplayTheatre>();
        theatre.Watch(replay!, new ReplayCaption("me", last.Score), () => { });
        Frames(120);
        Assert.True(theatre.Watching);
        Assert.NotSame(engine, engine.Shown);
        // Held while away, never let go.
        Assert.True(voice.Holds > 0);
        Assert.False(voice.Disposed);
        theatre.Leave();
        Frames(30);

        Assert.False(theatre.Watching);
        Assert.True(music.IsPlaying);
        Assert.Same(voice, voices.VoiceOf(music));
        Assert.False(voice.Disposed);
        Assert.Single(created, v => ReferenceEquals(v.Player, music));
        // The replay's own voices are gone with it.
        Assert.All(created.Where(v => !engine.Audio.Players.Contains(v.Player)), v => Assert.True(v.Disposed));
    }
}
