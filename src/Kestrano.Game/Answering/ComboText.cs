/*
 * Polls the shared combo count each frame and rewrites its own object's label only on a change.
 */
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Shows the combo count.</summary>
public sealed class ComboText : GameBehaviour
{
    private Label? _label;
    /// <summary>
    /// Matches no count, so a first 0 is still written.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Update()
    {
        _label ??= SceneObject.GetComponent<Label>();
        if (_label == null || GameMg.ComboCNT == _shown) return;
        _label.Text = GameMg.ComboCNT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _shown = GameMg.ComboCNT;
    }
}
