using Kestrano.Runtime;

namespace Kestrano.Game.Audio;

/// <summary>
/// The sound components an engine's scene has published: the last of each made, or null before the first. They
/// are published per engine, so a watched replay's sounds are never the player's.
/// </summary>
public static class PublishedSound
{
    extension(Engine engine)
    {
        public SoundManager? SoundManager => engine.Services.TryGet<SoundManager>();
        public EfectSound? EfectSound => engine.Services.TryGet<EfectSound>();
    }
}
