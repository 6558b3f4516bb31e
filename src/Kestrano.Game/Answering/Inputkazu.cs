using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Writes a configured number into a label; the tiles show their value with it.</summary>
public sealed class Inputkazu : Component
{
    public Label? Text;
    public int kazu;

    private int _written = int.MinValue;

    protected override void Update()
    {
        if (Text == null || kazu == _written) return;
        Text.Text = kazu.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _written = kazu;
    }
}
