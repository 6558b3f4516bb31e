/*
 * Checks the music and effect switches of the settings panel. Each switch is a pair of buttons of
 * which one is active: the "on" button shows while the flag is true, and tapping it sets the flag
 * to false and brings up the "off" button. The flags are static in MasterData, so they outlive a
 * scene reload, and a new GameTestHost starts with both on again.
 */
using Kestrano.Game.Core;

namespace Kestrano.Game.Tests.Audio;

public class SettingScriptTests
{
    private static void OpenSettings(GameTestHost game)
    {
        // The wait lets the panel open before its buttons are looked up or tapped.
        game.Tap("SettingsButton");
        game.Advance(0.3);
    }

    private static bool Flag(bool music) => music ? MasterData.Bgm : MasterData.Effect;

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
        Assert.False(Flag(music));
        Assert.False(game.Find(on).ActiveSelf);
        Assert.True(game.Find(off).ActiveSelf);

        game.Tap(off);
        Assert.True(Flag(music));
        Assert.True(game.Find(on).ActiveSelf);
        Assert.False(game.Find(off).ActiveSelf);
    }

    [Fact]
    public void The_switches_survive_a_reload_of_the_scene_but_not_a_restart_of_the_app()
    {
        using (var game = new GameTestHost())
        {
            OpenSettings(game);
            game.Tap("SoundOnButton");
            game.Tap("EffectOnButton");
            game.Tap("SettingsCloseButton");

            game.Engine.LoadScene("main");
            // Gives the reloaded scene a frame, so that its buttons are set from the kept flags
            // before they are read.
            game.Step();

            Assert.False(MasterData.Bgm);
            Assert.False(MasterData.Effect);
            Assert.True(game.Find("SoundOffButton").ActiveSelf);
            Assert.False(game.Find("SoundOnButton").ActiveSelf);
            Assert.True(game.Find("EffectOffButton").ActiveSelf);
            Assert.False(game.Find("EffectOnButton").ActiveSelf);
        }

        // The first host is disposed at the end of its block, before this one is built, as a
        // restart would do.
        using var restarted = new GameTestHost();
        restarted.Step();
        Assert.True(MasterData.Bgm);
        Assert.True(MasterData.Effect);
        Assert.True(restarted.Find("SoundOnButton").ActiveSelf);
        Assert.True(restarted.Find("EffectOnButton").ActiveSelf);
    }
}
