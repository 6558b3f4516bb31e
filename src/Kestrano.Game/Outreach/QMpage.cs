using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>Opens our developer page in the app store.</summary>
public sealed class QMpage : Component
{
    public void Onclick() => Services.Get<IPlatform>().OpenUrl(Services.Get<GameSettings>().DeveloperPageUrl);
}
