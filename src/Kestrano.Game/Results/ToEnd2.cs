using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>Ends a training game: the result takes the clock as it stands, then the clock stops.</summary>
public sealed class ToEnd2 : GameBehaviour
{
    public KorvelEndScript? _KorvelEndScript;

    public void OnClick()
    {
        _KorvelEndScript?.KorvelEndStart();
        MasterData.Playing = false;
        Engine.Admob.bannerView?.Hide();
    }
}
