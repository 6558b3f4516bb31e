using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>Opens the privacy policy in the browser.</summary>
public sealed class WebView : Component
{
    public void Onclick() => Services.Get<IPlatform>().OpenUrl(Services.Get<GameSettings>().PrivacyPolicyUrl);
}
