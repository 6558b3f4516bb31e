using Kestrano.Runtime;

namespace Kestrano.Game.Platform;

/// <summary>What the scene is built from besides code: settings of the build and made-at-start assets.</summary>
public sealed class GameContent
{
    public GameContent(GameSettings settings) => Settings = settings;

    public GameSettings Settings { get; }
}
