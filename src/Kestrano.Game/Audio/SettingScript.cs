using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Audio;

/// <summary>
/// The music and effect switches. Each switch is a pair of buttons of which only the one matching the flag shows;
/// the flags live in the shared record, so they outlast a reload but not a restart of the app.
/// </summary>
public sealed class SettingScript : GameBehaviour
{
    public SceneObject? SoundOnButton;
    public SceneObject? SoundOffButton;
    public SceneObject? EffectOnButton;
    public SceneObject? EffectOffButton;

    protected override void Start()
    {
        SoundButtonSet();
        EffectButtonSet();
    }

    public void SoundButtonClick()
    {
        MasterData.Bgm = !MasterData.Bgm;
        SoundButtonSet();
    }

    public void EffectButtonClick()
    {
        MasterData.Effect = !MasterData.Effect;
        EffectButtonSet();
    }

    private void SoundButtonSet()
    {
        SoundOnButton?.SetActive(MasterData.Bgm);
        SoundOffButton?.SetActive(!MasterData.Bgm);
        // Only the volume changes: the music keeps playing silently and is back at once when switched on.
        Engine.SoundManager?.SoundOn(MasterData.Bgm);
    }

    private void EffectButtonSet()
    {
        EffectOnButton?.SetActive(MasterData.Effect);
        EffectOffButton?.SetActive(!MasterData.Effect);
        Engine.EfectSound?.SoundOn(MasterData.Effect);
    }
}
