using System.Reflection;

namespace Kestrano.Game.Replays;

/// <summary>The version of the game's own code: a replay plays back only on the version that recorded it.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
}
