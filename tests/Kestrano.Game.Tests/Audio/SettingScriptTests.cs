/*
 * Taps the music and effect switches in the settings and checks that the stored flag, the visible
 * button and the players' volumes follow. Each switch is a pair of buttons with one active at a
 * time: tapping the On button turns the sound off and shows the Off button, and the reverse. The
 * flags live in MasterData, which outlasts a scene reload within one host but starts afresh with a
 * new one.
 */
using Kestrano.Game.Audio;
using Kestrano.Game.Core;

namespace Kestrano.Game.Tests.Audio;

public class SettingScriptTests
{
    /// <summary>
    /// The wait lets the settings open before a test taps a switch in them.
    /// </summary>
    private static void OpenSettings(GameTestHost game)
    {
        game.Tap("SettingsButton");
        game.Advance(0.3);
    }

    private static bool Flag(GameTestHost game, bool music) => music ? game.MasterData.Bgm : game.MasterData.Effect;

    [Theory]
    [InlineData(true, "SoundOnButton", "SoundOffButton")]
    [InlineData(false, "EffectOnButton", "EffectOffButton")]
    public void Two_taps_on_a_switch_bring_its_flag_and_its_button_back(bool music, string on, string off)
    {
        using var game = new GameTestHost();
        OpenSettings(game);
        Assert.True(game.Find(on).ActiveSelf);
        Assert.False(game.Find(off).ActiveSelf);

        game.Tap(on);
        Assert.False(Flag(game, music));
        Assert.False(game.Find(on).ActiveSelf);
        Assert.True(game.Find(off).ActiveSelf);

        game.Tap(off);
        Assert.True(Flag(game, music));
        Assert.True(game.Find(on).ActiveSelf);
        Assert.False(game.Find(off).ActiveSelf);
    }

    [Fact]
    public void The_switches_survive_a_reload_of_the_scene_but_not_a_restart_of_the_app()
    {
        // The block disposes of the first game before the second host is created, which plays the
        // part of a restarted app.
        using (var game = new GameTestHost())
        {
            OpenSettings(game);
            game.Tap("SoundOnButton");
            game.Tap("EffectOnButton");
            game.Tap("SettingsCloseButton");

            game.Engine.LoadScene("main");
            // The reloaded scene needs a step before its buttons show the flags kept from before.
            game.Step();

            Assert.False(game.MasterData.Bgm);
            Assert.False(game.MasterData.Effect);
            Assert.True(game.Find("SoundOffButton").ActiveSelf);
            Assert.False(game.Find("SoundOnButton").ActiveSelf);
            Assert.True(game.Find("EffectOffButton").ActiveSelf);
            Assert.False(game.Find("EffectOnButton").ActiveSelf);
        }

        using var restarted = new GameTestHost();
        restarted.Step();
        Assert.True(restarted.MasterData.Bgm);
        Assert.True(restarted.MasterData.Effect);
        Assert.True(restarted.Find("SoundOnButton").ActiveSelf);
        Assert.True(restarted.Find("EffectOnButton").ActiveSelf);
    }

    [Fact]
    public void Switched_off_the_music_plays_on_silently_the_effects_are_silent_and_the_result_music_still_plays_at_0_3()
    {
        using var game = new GameTestHost();
        game.Step();
        var music = game.Engine.SoundManager!.Player!;
        var effect = game.Engine.EfectSound!.Player!;
        game.Engine.SoundManager!.ChallengeSound();
        Assert.Equal((true, 0.3f, 0.2f), (music.IsPlaying, music.Volume, effect.Volume));

        OpenSettings(game);
        game.Tap("SoundOnButton");
        game.Tap("EffectOnButton");
        // Off means volume zero and nothing more: the player keeps running with its clip, so
        // switching on again needs no new start.
        Assert.Equal((true, 0f, 0f), (music.IsPlaying, music.Volume, effect.Volume));
        Assert.Equal(nameof(SoundManager.ChallengeSoundeSource), game.Engine.SoundManager!.CurrentClipField());

        // EndSound sets the volume to 0.3 itself, although the music flag is still off at this
        // point.
        game.Engine.SoundManager!.EndSound();
        Assert.Equal((true, 0.3f), (music.IsPlaying, music.Volume));

        // The music stays at the 0.3 that EndSound gave it, while the effects rise from 0 to 0.2.
        game.Tap("SoundOffButton");
        game.Tap("EffectOffButton");
        Assert.Equal((0.3f, 0.2f), (music.Volume, effect.Volume));
    }
}
