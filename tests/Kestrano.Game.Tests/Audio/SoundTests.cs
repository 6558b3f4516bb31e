/*
 * Calls the music and effect components directly and checks the clip, loop flag, pitch and volume
 * they leave on their players. Each test steps the game once before it reads the components from
 * the engine. PlayVersion counts the starts of a player, which shows a restart even when the clip
 * stays the same.
 */
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Tests.Answering;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Audio;

public class SoundTests
{
    // Before each call the player stands at clip "StartSoundSource", pitch 1.3, volume 0.25, and the loop flag
    // given; "kept" in a column means the call leaves that value as it was.
    public static TheoryData<string, string?, string, string, string, bool> MusicCalls => new()
    {
        { "ChimeOnSound", "ChimeOnSoundSource", "kept", "kept", "kept", true },
        { "ChimeOffSound", "ChimeOffSoundSource", "false", "kept", "kept", true },
        { "KorvelSound", "KorvelSoundSource", "true", "kept", "kept", true },
        { "StartSound", "StartSoundSource", "kept", "kept", "kept", true },
        { "ChallengeSound", "ChallengeSoundeSource", "true", "kept", "kept", true },
        { "StartGongSound", "StartGongSoundSource", "kept", "kept", "kept", true },
        { "EndGongSound", "EndGongSoundSource", "false", "1", "kept", true },
        { "PitchUp1", "StartSoundSource", "kept", "1.1", "kept", false },
        { "PitchUp2", "StartSoundSource", "kept", "1.2", "kept", false },
        { "EndSound", "EndSoundSource", "true", "kept", "0.3", true },
        { "EndVoice", "EndVoiceSource", "kept", "kept", "kept", true },
        { "ResultVoice", "ResultVoiceSource", "kept", "kept", "kept", true },
        { "TrumpetSound", "TrumpetSoundSource", "kept", "kept", "kept", true },
        { "SoundOn:true", "StartSoundSource", "kept", "kept", "0.3", false },
        { "SoundOn:false", "StartSoundSource", "kept", "kept", "0", false },
    };

    /// <summary>
    /// Runs one row of the table twice, once for each loop flag beforehand, and compares the player
    /// with the row. The starting pitch and volume differ from all values in the table, so a kept
    /// value cannot be mistaken for one that was set.
    /// </summary>
    [Theory]
    [MemberData(nameof(MusicCalls))]
    public void Each_music_call_leaves_clip_loop_pitch_and_volume_as_its_table_says(string call, string? clip, string loop, string pitch, string volume, bool restarts)
    {
        using var game = new GameTestHost();
        game.Step();
        var sound = game.Engine.SoundManager!;
        // One pass would not do: a call that sets the flag to false looks like one that keeps it
        // if the flag was false before.
        foreach (bool loopBefore in new[] { false, true })
        {
            var p = Music(game);
            p.Clip = sound.StartSoundSource;
            p.Loop = loopBefore;
            p.Pitch = 1.3f;
            p.Volume = 0.25f;
            // Read after the player has been prepared, so that only starts made by the call itself
            // are counted.
            int plays = p.PlayVersion;
            switch (call)
            {
                case "SoundOn:true": sound.SoundOn(true); break;
                case "SoundOn:false": sound.SoundOn(false); break;
                // Calls without an argument are looked up by the name in the row; a name that
                // SoundManager lacks ends in an exception and fails the test. SoundOn takes a flag
                // and therefore has cases of its own.
                default: typeof(SoundManager).GetMethod(call)!.Invoke(sound, null); break;
            }
            Assert.Equal(clip, sound.CurrentClipField());
            Assert.Equal(loop == "kept" ? loopBefore : bool.Parse(loop), p.Loop);
            // The invariant culture makes 1.1 read the same on a machine that writes decimals with
            // a comma.
            Assert.Equal(pitch == "kept" ? 1.3f : float.Parse(pitch, System.Globalization.CultureInfo.InvariantCulture), p.Pitch, 3);
            Assert.Equal(volume == "kept" ? 0.25f : float.Parse(volume, System.Globalization.CultureInfo.InvariantCulture), p.Volume, 3);
            // Exactly one more start is wanted, so a call that plays twice fails as well as one
            // that does not play.
            Assert.Equal(restarts ? plays + 1 : plays, p.PlayVersion);
            if (restarts) Assert.True(p.IsPlaying);
        }
    }

    [Fact]
    public void Pause_holds_the_music_where_it_is_and_unpause_goes_on()
    {
        using var game = new GameTestHost();
        game.Step();
        var sound = game.Engine.SoundManager!;
        sound.ChallengeSound();
        game.Advance(0.5);
        sound.SoundPause();
        float at = Music(game).Position;
        game.Advance(0.5);
        // Compared exactly, because half a second of game time must not move a paused player at
        // all.
        Assert.Equal(at, Music(game).Position);
        Assert.True(Music(game).IsPaused);
        sound.SoundUnPause();
        game.Advance(0.5);
        Assert.True(Music(game).Position > at);
        Assert.Equal("ChallengeSoundeSource", sound.CurrentClipField());
    }

    [Fact]
    public void The_correct_sound_climbs_with_the_boost_before_the_answer_and_the_wrong_sound_resets_it()
    {
        using var game = new GameTestHost();
        game.Step();
        var efect = game.Engine.EfectSound!;
        // The pitch is 1 plus a tenth for each boost, up to 1.5: boost 3 gives 1.3, while 5, 6 and
        // 7 all give 1.5.
        var expected = new[] { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.5f, 1.5f };
        for (int boost = 0; boost < expected.Length; boost++)
        {
            // Seikai takes its pitch from this value, so it has to be in place before the call.
            game.MasterData.Boost = boost;
            int plays = Effects(game).PlayVersion;
            efect.Seikai();
            Assert.Equal(expected[boost], Effects(game).Pitch, 3);
            Assert.Equal("audioClip1", efect.CurrentClipField());
            Assert.Equal(plays + 1, Effects(game).PlayVersion);
        }
        // The last correct sound left the pitch at 1.5 with the boost at 7, so 1.0 here proves the
        // reset.
        efect.Matigai();
        Assert.Equal((1.0f, "audioClip2"), (Effects(game).Pitch, efect.CurrentClipField()));
        efect.SoundOn(false);
        Assert.Equal(0f, Effects(game).Volume);
        efect.SoundOn(true);
        Assert.Equal(0.2f, Effects(game).Volume, 3);
    }

    [Fact]
    public void Every_clip_the_sound_components_name_is_a_real_synthesised_sound()
    {
        using var game = new GameTestHost();
        game.Step();
        // The public clip fields of both components are found by reflection, so a new one is
        // checked without a change here, except that the count below must be raised.
        var clips = typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(Runtime.AudioClip)).Select(f => (f.Name, f.GetValue(game.Engine.SoundManager)))
            .Concat(typeof(EfectSound).GetFields().Where(f => f.FieldType == typeof(Runtime.AudioClip)).Select(f => (f.Name, f.GetValue(game.Engine.EfectSound))))
            .ToList();
        Assert.Equal(14, clips.Count);
        Assert.All(clips, c =>
        {
            // A field left empty yields null and fails here; the name check after it catches a
            // clip put into the wrong field.
            var clip = Assert.IsType<Runtime.AudioClip>(c.Item2);
            Assert.Equal(c.Name, clip.Name);
            Assert.True(clip.LengthSeconds > 0.05f);
        });
    }
}
