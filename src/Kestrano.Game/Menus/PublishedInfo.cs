using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The information dialog an engine's scene has published (before its first frame), or null before.</summary>
public static class PublishedInfo
{
    extension(Engine engine)
    {
        public InfoScript? InfoScript => engine.Services.TryGet<InfoScript>();
    }
}
