using Kestrano.Runtime;

namespace Kestrano.Game.GameFlow;

/// <summary>The flow an engine's scene has published (the last made), or null before the scene has one.</summary>
public static class PublishedFlow
{
    extension(Engine engine)
    {
        public GameManager? GameManager => engine.Services.TryGet<GameManager>();
    }
}
