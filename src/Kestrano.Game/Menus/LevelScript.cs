using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The level choice: every level is open at any time, and a press starts the game at once.</summary>
public sealed class LevelScript : GameBehaviour
{
    public SceneObject? EasyButton;
    public SceneObject? NormalButton;
    public SceneObject? HardButton;
    public SceneObject? ExtraButton;
    // The question loop's object, wired by the scene; it stands in for the loop's flags here, which this component never reads.
    public new SceneObject? GameMg;
    public RichLabel? EasyText;
    public RichLabel? NormalText;
    public RichLabel? HardText;
    public RichLabel? ExtraText;

    /// <summary>
    /// The numbers run 0 to 3 in the order of the rows in LevelPanelBuilder.
    /// </summary>
    public void OnClickEASY() => Choose(0, EasyText, "Easy");
    public void OnClickNORMAL() => Choose(1, NormalText, "Normal");
    public void OnClickHARD() => Choose(2, HardText, "Hard");
    public void OnClickExtra() => Choose(3, ExtraText, "Extra");

    private void Choose(int level, RichLabel? label, string text)
    {
        MasterData.Level = level;
        GameManager.Scramble(label, text);
        GameMg?.SetActive(true);
        Engine.GameManager?.SetCurrentState(GameState.Playing);
    }

    public void ButtonTween()
    {
        GameManager.SpringIn(EasyButton);
        GameManager.SpringIn(NormalButton);
        GameManager.SpringIn(HardButton);
        GameManager.SpringIn(ExtraButton);
    }
}
