using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>Shows the number of correct answers once, when its object first becomes active after a game.</summary>
public sealed class Zenmon : GameBehaviour
{
    public Label? Text;

    protected override void Start()
    {
        if (Text != null) Text.Text = MasterData.AnswerCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
