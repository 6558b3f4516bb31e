using System.Collections;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>The share button of the game's panels: a screenshot of the moment with the game's message and link.</summary>
public sealed class Social : Component
{
    public const string Message = "Let's play!「Kestrano」";

    public void Share() => ScreenshotShare.Begin(this, _Share());

    public IEnumerator _Share() => ScreenshotShare.Run(this, Message, Services.Get<GameSettings>().GameShareLink);
}
