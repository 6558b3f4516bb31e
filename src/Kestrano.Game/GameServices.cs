using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game;

/// <summary>The platform services the game runs on; the host supplies real ones, tests supply doubles.</summary>
public sealed class GameServices
{
    public required IKeyValueStore Store { get; init; }
    public required ICloudStore Cloud { get; init; }
    public required Runtime.Platform Platform { get; init; }
    public required IAdService Ads { get; init; }
    public required IShareService Share { get; init; }
    public GameSettings Settings { get; init; } = new();
}
