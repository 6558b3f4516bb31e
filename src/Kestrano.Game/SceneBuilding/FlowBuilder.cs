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
    public void Build(SceneContext ctx)
    {
        var manager = ctx.Scene.CreateObject("GameManager");
        manager.AddComponent<GameManager>();
        manager.AddComponent<GameSpeed>().speed_ON = true;

        var loop = ctx.Scene.CreateObject("GameMg");
        loop.AddComponent<GameMg>();
        loop.SetActive(false);

        BuildSound(ctx);
    }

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
        var gm = ctx.Require<GameManager>("GameManager");
        gm.TitlePanel = ctx.Require<PanelScript>("TitlePanel");
        gm.ModePanel = ctx.Require<PanelScript>("ModePanel");
        gm.LevelPanel = ctx.Require<PanelScript>("LevelPanel");
        gm.MainPanel = ctx.Require<PanelScript>("MainPanel");
        gm.KorvetEndPanel = ctx.Require<PanelScript>("KorvetEndPanel");
        gm.ChallengeEndPanel = ctx.Require<PanelScript>("ChallengeEndPanel");
        gm.GameMg = ctx.Require("GameMg");
        gm.KorvelButton = ctx.Require("KorvelButton");
        gm.ChallengeButton = ctx.Require("ChallengeButton");
        gm.ReadyGoText = ctx.Require<RichLabel>("ReadyGoText");
        gm.TrainingText = ctx.Require<RichLabel>("TrainingText");
        gm.TrainingModeText = ctx.Require<RichLabel>("TrainingModeText");
        gm.ChallengeModeText = ctx.Require<RichLabel>("ChallengeModeText");
        gm.EasyText = ctx.Require<RichLabel>("EasyText");
        gm.NormalText = ctx.Require<RichLabel>("NormalText");
        gm.HardText = ctx.Require<RichLabel>("HardText");
        gm.ExtraText = ctx.Require<RichLabel>("ExtraText");
        gm.TimeTen = ctx.Require("TimeTen");
        gm.TimeOne = ctx.Require("TimeOne");
        gm.Cnt = ctx.Require<Label>("Cnt");
        gm.Monme = ctx.Require<Label>("Monme");
        gm.QuestMaster = ctx.Require<QuestSelect>("QuestMaster");
        gm.RandomAnser = ctx.Require("RandomAnser");

        // The training end button and the challenge result come from the result screens.
        gm.End = ctx.Require("TrainingEndButton");
        gm.ChallengeEndScript = ctx.Require("ChallengeEndPanel").GetComponentInChildren<EndText>()
            ?? throw new InvalidOperationException("The challenge result panel has no EndText.");

        var loop = ctx.Require<GameMg>("GameMg");
        loop.Question1 = ctx.Require<Label>("Question1");
        loop.Question10 = ctx.Require<Label>("Question10");
        loop.Question100 = ctx.Require<Label>("Question100");
        loop.Question1000 = ctx.Require<Label>("Question1000");
        loop.Question10000 = ctx.Require<Label>("Question10000");
        loop.Question100000 = ctx.Require<Label>("Question100000");
        loop.Anser = ctx.Require("Answer");
        loop.RandomAnser = ctx.Require("RandomAnser");

        WireChoiceButtons(ctx);
    }

    private static void WireChoiceButtons(SceneContext ctx)
    {
        var title = ctx.Require<PanelScript>("TitlePanel");
        var modePanel = ctx.Require<PanelScript>("ModePanel");
        var levelPanel = ctx.Require<PanelScript>("LevelPanel");
        var mainPanel = ctx.Require<PanelScript>("MainPanel");

        var mode = ctx.Require<ModeScript>("ModePanel");
        mode.TrainingModeText = ctx.Require<RichLabel>("TrainingModeText");
        mode.ChallengeModeText = ctx.Require<RichLabel>("ChallengeModeText");

        var level = ctx.Require<LevelScript>("LevelPanel");
        level.EasyButton = ctx.Require("EasyButton");
        level.NormalButton = ctx.Require("NormalButton");
        level.HardButton = ctx.Require("HardButton");
        level.ExtraButton = ctx.Require("ExtraButton");
        level.GameMg = ctx.Require("GameMg");
        level.EasyText = ctx.Require<RichLabel>("EasyText");
        level.NormalText = ctx.Require<RichLabel>("NormalText");
        level.HardText = ctx.Require<RichLabel>("HardText");
        level.ExtraText = ctx.Require<RichLabel>("ExtraText");

        // The choice screens fade out over a fifth of a second and stay pressable meanwhile. Once a level press has
        // started the game, a late press on any of them would reopen a choice over the play field or start a
        // second ready-go sequence, so they are ignored from then on.
        BindChoice(ctx, "StartButton", () =>
        {
            title.PanelOff();
            modePanel.PanelOn();
            mode.ModeOpen();
        });
        BindChoice(ctx, "ModeBackButton", () =>
        {
            modePanel.PanelOff();
            title.PanelOn();
        });
        BindChoice(ctx, "KorvelButton", () => { mode.KorvelMode(); ToLevels(); });
        BindChoice(ctx, "ChallengeButton", () => { mode.ChallengeMode(); ToLevels(); });
        BindChoice(ctx, "LevelBackButton", () =>
        {
            mode.ModePanelClose();
            levelPanel.PanelOff();
            modePanel.PanelOn();
            mode.ModeOpen();
        });

        BindChoice(ctx, "EasyButton", () => { level.OnClickEASY(); ToPlay(); });
        BindChoice(ctx, "NormalButton", () => { level.OnClickNORMAL(); ToPlay(); });
        BindChoice(ctx, "HardButton", () => { level.OnClickHARD(); ToPlay(); });
        BindChoice(ctx, "ExtraButton", () => { level.OnClickExtra(); ToPlay(); });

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

    private static void BindChoice(SceneContext ctx, string button, Action press) =>
        ctx.Require<Button>(button).OnClick(() =>
        {
            if (ctx.Scene.Engine.GameManager?.CurrentState != GameState.Playing) press();
        });
}
