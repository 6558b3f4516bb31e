using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>A plain way back to the mode choice: the scene reloads at once, outside the advert cadence.</summary>
public sealed class Return : GameBehaviour
{
    public void OnClick()
    {
        MasterData.Return = true;
        Engine.LoadScene(SceneNames.Main);
    }
}
