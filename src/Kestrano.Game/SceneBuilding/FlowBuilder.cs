/*
 * Creates the GameManager, the GameMg question loop and the music and effect players, then
 * connects them to the screens. Build makes the objects and keeps the two main components in
 * fields; Wire, on the same instance, fills their references from the parts other builders
 * published. The choice buttons are bound last: title leads to mode, mode to level, and level to
 * the play panel, with a way back from mode and level. Each of those presses passes through
 * BindChoice, which drops it while a game is being played.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Menus;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// The objects that run the game rather than show it: the flow, the question loop and the two sound players,
/// and the wiring that binds the title, mode and level buttons to the flow.
/// </summary>
public sealed class FlowBuilder : IPanelBuilder
{
    /// <summary>
    /// Set in Build and read in Wire, so both calls must reach the same builder instance, Build
    /// first.
    /// </summary>
    private GameManager? _manager;
    private GameMg? _loop;

    public void Build(SceneContext ctx)
    {
        var manager = ctx.Scene.CreateObject("GameManager");
        _manager = manager.AddComponent<GameManager>();
        manager.AddComponent<GameSpeed>().speed_ON = true;

        var loop = ctx.Scene.CreateObject("GameMg");
        _loop = loop.AddComponent<GameMg>();
        // The loop starts switched off. Its object goes to both the GameManager and the level
        // script in Wire, while other builders reach the component through the published
        // QuestionLoop.
        loop.SetActive(false);
        ctx.Publish(new QuestionLoop(_loop));

        BuildSound(ctx);
    }

    /// <summary>
    /// Music and effects get separate objects, each with its own AudioPlayer, so that each keeps
    /// its own volume. The clips are assigned field by field, so a new clip needs a line here as
    /// well as its field.
    /// </summary>
    private static void BuildSound(SceneContext ctx)
    {
        var clips = SoundLibrary.Clips;

        var music = ctx.Scene.CreateObject("SoundManager");
        var musicPlayer = music.AddComponent<AudioPlayer>();
        musicPlayer.Volume = SoundManager.MusicVolume;
        var sound = music.AddComponent<SoundManager>();
        sound.ChimeOnSoundSource = clips.ChimeOnSoundSource;
        sound.ChimeOffSoundSource = clips.ChimeOffSoundSource;
        sound.KorvelSoundSource = clips.KorvelSoundSource;
        sound.ChallengeSoundeSource = clips.ChallengeSoundeSource;
        sound.StartSoundSource = clips.StartSoundSource;
        sound.StartGongSoundSource = clips.StartGongSoundSource;
        sound.EndGongSoundSource = clips.EndGongSoundSource;
        sound.EndVoiceSource = clips.EndVoiceSource;
        sound.ResultVoiceSource = clips.ResultVoiceSource;
        sound.TrumpetSoundSource = clips.TrumpetSoundSource;
        sound.EndSoundSource = clips.EndSoundSource;

        var effects = ctx.Scene.CreateObject("EfectSound");
        var effectPlayer = effects.AddComponent<AudioPlayer>();
        effectPlayer.Volume = EfectSound.EffectVolume;
        var efect = effects.AddComponent<EfectSound>();
        efect.audioClip1 = clips.audioClip1;
        efect.audioClip2 = clips.audioClip2;
        efect.audioClip3 = clips.audioClip3;
    }

    public void Wire(SceneContext ctx)
    {
        // These lookups throw if a part is missing, so a builder left out of the scene fails here
        // while it is built, not later during play.
        var panels = ctx.Part<ScreenPanels>();
        var hud = ctx.Part<PlayHud>();
        var field = ctx.Part<PlayField>();
        var mode = ctx.Part<ModeChoice>();
        var level = ctx.Part<LevelChoice>();

        var gm = _manager!;
        gm.TitlePanel = panels.Title;
        gm.ModePanel = panels.Mode;
        gm.LevelPanel = panels.Level;
        gm.MainPanel = panels.Main;
        gm.KorvetEndPanel = panels.KorvetEnd;
        gm.ChallengeEndPanel = panels.ChallengeEnd;
        gm.GameMg = _loop!.SceneObject;
        // The mode part holds Button components, while the manager takes their scene objects; the
        // panels above are passed as PanelScript components.
        gm.KorvelButton = mode.Korvel.SceneObject;
        gm.ChallengeButton = mode.Challenge.SceneObject;
        gm.ReadyGoText = hud.ReadyGoText;
        gm.TrainingText = hud.TrainingText;
        gm.TrainingModeText = hud.TrainingModeText;
        gm.ChallengeModeText = hud.ChallengeModeText;
        gm.EasyText = hud.EasyText;
        gm.NormalText = hud.NormalText;
        gm.HardText = hud.HardText;
        gm.ExtraText = hud.ExtraText;
        gm.TimeTen = hud.TimeTen;
        gm.TimeOne = hud.TimeOne;
        gm.Cnt = hud.Cnt;
        gm.Monme = hud.Monme;
        gm.QuestMaster = hud.QuestMaster;
        gm.RandomAnser = field.RandomAnser;

        // The training end button and the challenge result come from the result screens.
        gm.End = ctx.Part<TrainingEnd>().Button;
        // MainScene lists the result builders after this one, so these parts can be read in Wire
        // but not yet in Build.
        gm.ChallengeEndScript = ctx.Part<ChallengeResultScreen>().Result;

        var loop = _loop;
        loop.Question1 = hud.Question1;
        loop.Question10 = hud.Question10;
        loop.Question100 = hud.Question100;
        loop.Question1000 = hud.Question1000;
        loop.Question10000 = hud.Question10000;
        loop.Question100000 = hud.Question100000;
        // Anser and Slot are two views of one answer slot, its scene object and its component;
        // change them together. RandomAnser is likewise the same reference the manager received.
        loop.Anser = field.Answer.SceneObject;
        loop.RandomAnser = field.RandomAnser;
        loop.Slot = field.Answer;
        loop.Spawner = field.Spawner;

        WireChoiceButtons(ctx, panels, hud, mode, level, loop);
    }

    private static void WireChoiceButtons(SceneContext ctx, ScreenPanels panels, PlayHud hud, ModeChoice modeChoice, LevelChoice levelChoice, GameMg loop)
    {
        var title = panels.Title;
        var modePanel = panels.Mode;
        var levelPanel = panels.Level;
        var mainPanel = panels.Main;

        var mode = modeChoice.Script;
        mode.TrainingModeText = hud.TrainingModeText;
        mode.ChallengeModeText = hud.ChallengeModeText;

        var level = levelChoice.Script;
        level.EasyButton = levelChoice.Easy.SceneObject;
        level.NormalButton = levelChoice.Normal.SceneObject;
        level.HardButton = levelChoice.Hard.SceneObject;
        level.ExtraButton = levelChoice.Extra.SceneObject;
        // The level script gets the same loop object as the manager, so switching it on or off
        // through either affects both.
        level.GameMg = loop.SceneObject;
        level.EasyText = hud.EasyText;
        level.NormalText = hud.NormalText;
        level.HardText = hud.HardText;
        level.ExtraText = hud.ExtraText;

        // The choice screens fade out over a fifth of a second and stay pressable meanwhile. Once a level press has
        // started the game, a late press on any of them would reopen a choice over the play field or start a
        // second ready-go sequence, so they are ignored from then on.
        var engine = ctx.Scene.Engine;
        BindChoice(engine, ctx.Part<TitleChoice>().Start, () =>
        {
            title.PanelOff();
            modePanel.PanelOn();
            mode.ModeOpen();
        });
        // Only the panels change on the way back to the title; no method of the mode script is
        // called.
        BindChoice(engine, modeChoice.Back, () =>
        {
            modePanel.PanelOff();
            title.PanelOn();
        });
        // The mode is set before the level panel opens. Both modes then share ToLevels, so they
        // differ only in the script method called.
        BindChoice(engine, modeChoice.Korvel, () => { mode.KorvelMode(); ToLevels(); });
        BindChoice(engine, modeChoice.Challenge, () => { mode.ChallengeMode(); ToLevels(); });
        BindChoice(engine, levelChoice.Back, () =>
        {
            // The mode script is closed first and opened again once its panel is back on, the same
            // PanelOn then ModeOpen order as when coming from the title.
            mode.ModePanelClose();
            levelPanel.PanelOff();
            modePanel.PanelOn();
            mode.ModeOpen();
        });

        // The script's level method runs before the panels change. BindChoice tests the state only
        // once, ahead of the whole action, so ToPlay still runs even if that method has already
        // set the state to Playing.
        BindChoice(engine, levelChoice.Easy, () => { level.OnClickEASY(); ToPlay(); });
        BindChoice(engine, levelChoice.Normal, () => { level.OnClickNORMAL(); ToPlay(); });
        BindChoice(engine, levelChoice.Hard, () => { level.OnClickHARD(); ToPlay(); });
        BindChoice(engine, levelChoice.Extra, () => { level.OnClickExtra(); ToPlay(); });

        void ToLevels()
        {
            modePanel.PanelOff();
            levelPanel.PanelOn();
            level.ButtonTween();
        }

        void ToPlay()
        {
            levelPanel.PanelOff();
            mainPanel.PanelOn();
        }
    }

    /// <summary>
    /// Wraps a press in a check made at the moment of pressing, not when the button is bound. With
    /// no GameManager the state compares as null, which differs from Playing, so the press goes
    /// through; with one in Playing, nothing happens.
    /// </summary>
    private static void BindChoice(Engine engine, Button button, Action press) =>
        button.OnClick(() =>
        {
            if (engine.GameManager?.CurrentState != GameState.Playing) press();
        });
}
