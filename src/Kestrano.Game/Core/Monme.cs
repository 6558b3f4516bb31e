/*
 * Polls the shared answer count each update and rewrites the label only when the number changes.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>Shows the number of the current question.</summary>
public sealed class Monme : GameBehaviour
{
    public Label? Text;

    /// <summary>
    /// Equals no real question number, so the first update with a label writes.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int n = MasterData.AnswerCount + 1;
        if (n == _shown || Text == null) return;
        Text.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _shown = n;
    }
}
