namespace Kestrano.Game.Platform;

/// <summary>An advert request; it always names the one development device that gets test adverts.</summary>
public sealed record AdRequest(string TestDeviceId);
