using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The mode choice: records training or challenge and writes the chosen mode's label.</summary>
public sealed class ModeScript : GameBehaviour
{
    public RichLabel? TrainingModeText;
    public RichLabel? ChallengeModeText;

    public void ModeOpen() => Engine.GameManager?.SetCurrentState(GameState.Mode);

    public void KorvelMode()
    {
        MasterData.TAmode = false;
        GameManager.Scramble(TrainingModeText, "Training");
    }

    public void ChallengeMode()
    {
        MasterData.TAmode = true;
        GameManager.Scramble(ChallengeModeText, "Challenge");
    }

    /// <summary>Wipes the chosen mode's label with as many spaces as its word has letters.</summary>
    public void ModePanelClose()
    {
        if (MasterData.TAmode) GameManager.Scramble(ChallengeModeText, "         ");
        else GameManager.Scramble(TrainingModeText, "        ");
    }
}
