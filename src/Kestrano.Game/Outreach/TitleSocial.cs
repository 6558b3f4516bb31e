using System.Collections;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>The share button of the title: the same routine with the title's own message and link.</summary>
public sealed class TitleSocial : Component
{
    /// <summary>The trailing space is part of the message.</summary>
    public const string Message = "こるべる九九に挑戦！『こるべるけいさん』プレイなう #こるさん ";

    public void Share() => ScreenshotShare.Begin(this, _Share());

    public IEnumerator _Share() => ScreenshotShare.Run(this, Message, Services.Get<GameSettings>().TitleShareLink);
}
