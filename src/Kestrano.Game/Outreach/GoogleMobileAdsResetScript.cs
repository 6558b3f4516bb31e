using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>A second way to initialise the advertising client before the first frame; it never initialises twice.</summary>
public sealed class GoogleMobileAdsResetScript : GameBehaviour
{
    public string IosAppId = "";
    public string AndroidAppId = "";

    protected override void Start() => AdmobScript.InitializeOnce(MasterData, Services.Get<IAdService>(), AndroidAppId);
}
