/*
 * Drives one scene's game from title to result. SetCurrentState stores a state and runs its
 * action, and an action may enter the next state itself, so one call can pass through several.
 * Awake enters Start, where the MasterData flags decide the way in; Playing runs the timed
 * GameStart routine, which ends by setting the first digits and showing the play objects; End
 * leads to the training panel at once or, through ChallengeEnd, to the challenge result. Mode,
 * level, score and flags are shared through the static MasterData, so they must be set before the
 * state that reads them is entered.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.GameFlow;

/// <summary>
/// The spine of the scene: enters the game's states, switches the panels, plays the ready-go sequence and hands a
/// finished challenge over to its result screen. A fresh scene decides from the retry and return flags whether it
/// shows the title, reopens the mode choice or goes straight back into play.
/// </summary>
public sealed class GameManager : GameBehaviour
{
    private const float ScrambleSeconds = 0.3f;
    /// <summary>
    /// Colour channels run from 0 to 1, so a grey of 200 out of 255 is about 0.78.
    /// </summary>
    private static readonly Color PlayLabelGrey = new(200f / 255f, 200f / 255f, 200f / 255f, 1f);

    private GameState currentGameState;

    public PanelScript? TitlePanel;
    public PanelScript? ModePanel;
    public PanelScript? LevelPanel;
    public PanelScript? MainPanel;
    public PanelScript? KorvetEndPanel;
    public PanelScript? ChallengeEndPanel;
    public IChallengeResult? ChallengeEndScript;
    // The question loop's object, wired by the scene; it stands in for the loop's flags here, which this component never reads.
    public new SceneObject? GameMg;
    /// <summary>
    /// Awake looks up the five combo objects by name and overwrites whatever was assigned to these
    /// fields before.
    /// </summary>
    public SceneObject? ComboText;
    public SceneObject? ComboText2;
    public SceneObject? ComboCNT1;
    public SceneObject? ComboCNT2;
    public SceneObject? ComboCNT3;
    public SceneObject? KorvelButton;
    public SceneObject? ChallengeButton;
    public RichLabel? ReadyGoText;
    public RichLabel? TrainingText;
    public RichLabel? TrainingModeText;
    public RichLabel? ChallengeModeText;
    public RichLabel? EasyText;
    public RichLabel? NormalText;
    public RichLabel? HardText;
    public RichLabel? ExtraText;
    public SceneObject? End;
    public SceneObject? TimeTen;
    public SceneObject? TimeOne;
    public Label? Cnt;
    public Label? Monme;
    public QuestSelect? QuestMaster;
    public SceneObject? RandomAnser;

    /// <summary>The state entered last (read by the scripted driver and the tests).</summary>
    public GameState CurrentState => currentGameState;

    /// <summary>
    /// Entering Start has to come last: on a retry that call goes on into PlayingAction, which in
    /// training hides the combo objects found just above it.
    /// </summary>
    protected override void Awake()
    {
        Services.Set(this);
        MasterData.Reset();
        ComboText = Find("ComboText");
        ComboText2 = Find("ComboText2");
        ComboCNT1 = Find("ComboCNT1");
        ComboCNT2 = Find("ComboCNT2");
        ComboCNT3 = Find("ComboCNT3");
        SetCurrentState(GameState.Start);
    }

    protected override void Start() => Engine.Admob.bannerView?.Hide();

    /// <summary>
    /// The state is stored before its action runs because actions call back into this method. On a
    /// retry, Start enters Playing inside its own action; storing afterwards would put Start back
    /// over Playing. Setting the state already held runs its action again, so entering Playing
    /// twice would start two ready sequences.
    /// </summary>
    public void SetCurrentState(GameState state)
    {
        currentGameState = state;
        OnGameStateChanged(state);
    }

    private void OnGameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.Start: StartAction(); break;
            case GameState.Mode: ModeAction(); break;
            case GameState.Level: LevelAction(); break;
            case GameState.Playing: PlayingAction(); break;
            case GameState.End: EndAction(); break;
        }
    }

    private void StartAction()
    {
        // With neither flag up nothing happens here and the title stays. With both up, the retry
        // wins.
        if (MasterData.Retry)
        {
            TitlePanel?.PanelOffSoon();
            MainPanel?.PanelOnSoon();
            // The mode and level labels of the fresh scene are filled in again from MasterData,
            // since a retry skips the choices. A level outside 0 to 3 leaves the level labels
            // alone.
            if (MasterData.TAmode) Scramble(ChallengeModeText, "Challenge");
            else Scramble(TrainingModeText, "Training");
            switch (MasterData.Level)
            {
                case 0: Scramble(EasyText, "Easy"); break;
                case 1: Scramble(NormalText, "Normal"); break;
                case 2: Scramble(HardText, "Hard"); break;
                case 3: Scramble(ExtraText, "Extra"); break;
            }
            GameMg?.SetActive(true);
            SetCurrentState(GameState.Playing);
            // Return is lowered along with Retry, so the check that follows cannot send the game
            // just started back to the mode choice.
            MasterData.Return = false;
            MasterData.Retry = false;
        }
        if (MasterData.Return)
        {
            TitlePanel?.PanelOffSoon();
            ModePanel?.PanelOnSoon();
            SetCurrentState(GameState.Mode);
            MasterData.Return = false;
        }
    }

    private void ModeAction()
    {
        SpringIn(KorvelButton);
        SpringIn(ChallengeButton);
    }

    /// <summary>Stretches the button to ten times its height at once, then lets it spring back into place.</summary>
    internal static void SpringIn(SceneObject? button)
    {
        if (button == null) return;
        // The spring back starts only in OnComplete, so that it sets out from the stretched
        // height; started together, the two tweens would work on the same scale. OutBack runs a
        // little past the final size before it settles.
        button.TweenScale(new Vector3(1, 10, 0), 0f)
            .OnComplete(() => button.TweenScale(new Vector3(1, 1, 0), 0.4f).SetEase(Ease.OutBack));
    }

    /// <summary>
    /// Level is only passed through: after SetCurrentState(GameState.Level) returns, CurrentState
    /// is already Playing. The chosen level must therefore be in MasterData.Level before the call.
    /// </summary>
    private void LevelAction() => SetCurrentState(GameState.Playing);

    private void PlayingAction()
    {
        // A training game left from the pause panel never reached its end button, so the flag may still be up
        // from it; the clock of this game starts with its own first question, not with the ready sequence.
        MasterData.Playing = false;
        // Combos belong to the challenge, so training hides their objects; a challenge leaves them
        // as they are.
        if (!MasterData.TAmode)
        {
            ComboText?.SetActive(false);
            ComboText2?.SetActive(false);
            ComboCNT1?.SetActive(false);
            ComboCNT2?.SetActive(false);
            ComboCNT3?.SetActive(false);
        }
        // The recorder hears of the challenge while the ready sequence is still waiting, so it is
        // told before the first question appears. Without a recorder the game plays on unrecorded.
        StartRoutine(GameStart());
        if (MasterData.TAmode) Services.TryGet<IPlayRecorder>()?.ChallengeStarted(MasterData.Level);
    }

    private IEnumerator GameStart()
    {
        // The waits add up to 5.5 seconds before a challenge begins and 6 seconds before training
        // does. Each scramble is shorter than the wait after it, so "Ready" takes 1 second to form
        // and stands for another half before it is cleared.
        if (MasterData.TAmode)
        {
            yield return new WaitForSeconds(1f);
            Scramble(ReadyGoText, "Ready", 1f);
            yield return new WaitForSeconds(1.5f);
            SetText(ReadyGoText, "");
            yield return new WaitForSeconds(0.5f);
            Scramble(ReadyGoText, "  GO!", 0.5f);
            yield return new WaitForSeconds(1f);
            SetText(ReadyGoText, "");
            yield return new WaitForSeconds(0.5f);
            Engine.SoundManager?.StartGongSound();
            yield return new WaitForSeconds(1f);
            TimeTen?.SetActive(true);
            TimeOne?.SetActive(true);
            SetPlayColours();
            MasterData.Srt = true;
            // Mode is read when the routine starts but the level only now, after the waits, so
            // MasterData.Level must keep its value throughout the sequence.
            QuestMaster?.DigitSet(MasterData.Level);
            RandomAnser?.SetActive(true);
            Engine.SoundManager?.ChallengeSound();
            Engine.Admob.bannerView?.Show();
        }
        else
        {
            yield return new WaitForSeconds(1.5f);
            Scramble(TrainingText, "Training", 1f);
            yield return new WaitForSeconds(1.5f);
            SetText(TrainingText, "");
            Engine.SoundManager?.ChimeOnSound();
            yield return new WaitForSeconds(3f);
            SetPlayColours();
            MasterData.Srt = true;
            // Only training raises Playing here, undoing the reset in PlayingAction; the challenge
            // branch leaves it down.
            MasterData.Playing = true;
            QuestMaster?.DigitSet(MasterData.Level);
            RandomAnser?.SetActive(true);
            End?.SetActive(true);
            Engine.SoundManager?.KorvelSound();
            Engine.Admob.bannerView?.Show();
        }
    }

    private void SetPlayColours()
    {
        if (Cnt != null) Cnt.Color = PlayLabelGrey;
        if (Monme != null) Monme.Color = PlayLabelGrey;
    }

    private void EndAction()
    {
        if (MasterData.TAmode)
        {
            // The score is taken before the two-second wait in ChallengeEnd, so recorder, pending
            // record and result screen all get the same number even if AnswerCount changes
            // meanwhile. The replay is null when there is no recorder.
            int score = MasterData.AnswerCount;
            var replay = Services.TryGet<IPlayRecorder>()?.ChallengeEnded(score);
            Services.TryGet<PendingRecord>()?.Hold(MasterData.Level, score);
            StartRoutine(ChallengeEnd(new FinishedChallenge(MasterData.Level, score, replay)));
        }
        else KorvelEndActive();
    }

    private IEnumerator ChallengeEnd(FinishedChallenge finished)
    {
        yield return new WaitForSeconds(2f);
        // Each blank text has as many spaces as the word it wipes, 9 for "Challenge" and 4 for
        // "Easy", so the label scrambles away at its full length.
        Scramble(ChallengeModeText, "         ");
        switch (MasterData.Level)
        {
            case 0: Scramble(EasyText, "    "); break;
            case 1: Scramble(NormalText, "      "); break;
            case 2: Scramble(HardText, "    "); break;
            case 3: Scramble(ExtraText, "     "); break;
        }
        ChallengeEndActive();
        if (ChallengeEndScript != null)
        {
            // The result is handed over before ChallengeEndStart, so that the screen has it when
            // it begins.
            ChallengeEndScript.Finished = finished;
            ChallengeEndScript.ChallengeEndStart();
        }
        Engine.Admob.bannerView?.Hide();
    }

    // Only the two result switches are called by the flow; the others are kept for scene wiring.
    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept for scene wiring.")]
    private void titlePanelActive() { ModePanel?.PanelOff(); TitlePanel?.PanelOn(); }
    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept for scene wiring.")]
    private void ModePanelActive() { LevelPanel?.PanelOff(); ModePanel?.PanelOn(); }
    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept for scene wiring.")]
    private void LevelPanelActive() { ModePanel?.PanelOff(); MainPanel?.PanelOff(); LevelPanel?.PanelOn(); }
    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept for scene wiring.")]
    private void MainPanelActive() { LevelPanel?.PanelOff(); MainPanel?.PanelOn(); }
    private void KorvelEndActive() { MainPanel?.PanelOff(); KorvetEndPanel?.PanelOn(); }
    private void ChallengeEndActive() { MainPanel?.PanelOff(); ChallengeEndPanel?.PanelOn(); }

    /// <summary>
    /// A missing label is skipped, and the change plays out over time; SetText swaps the text at
    /// once.
    /// </summary>
    internal static void Scramble(RichLabel? label, string text, float seconds = ScrambleSeconds) => label?.TweenScramble(text, seconds);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
