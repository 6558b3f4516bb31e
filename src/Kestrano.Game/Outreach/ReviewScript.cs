using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// Asks for a store review after a number of finished games; the gap doubles after each prompt, and once the player
/// has chosen to review the prompt never comes again.
/// </summary>
public sealed class ReviewScript : GameBehaviour
{
    public SceneObject? ReviewPanel;

    /// <summary>The game's page in the store; a setting of the build.</summary>
    public string StoreUrl = "";

    public void ReviewCheck()
    {
        if (MasterData.Reviewed) return;
        if (MasterData.GameCounter <= MasterData.ReviewCycle) return;
        PushButton();
        // Only the stored cycle doubles: the shared record takes it at the next scene start.
        Services.Get<IKeyValueStore>().SetInt(SaveKeys.ReviewCounter, MasterData.ReviewCycle * 2);
        MasterData.GameCounter = 0;
    }

    public void Review()
    {
        Services.Get<IPlatform>().OpenUrl(StoreUrl);
        MasterData.Reviewed = true;
        Services.Get<IKeyValueStore>().SetInt(SaveKeys.Reviewed, 1);
    }

    private void PushButton() => ReviewPanel?.TweenScale(Vector3.One, 0f);
}
