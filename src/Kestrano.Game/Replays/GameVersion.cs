using System.Reflection;

namespace Kestrano.Game.Replays;

/// <summary>
/// The version of the game's rules: the product version and a hash of the game's code (its sources, the runtime's
/// and the physics package's version, made at build time). A replay plays back only on the rules that recorded it,
/// so a replay of other rules is refused as another version instead of going off its course.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Of(typeof(GameVersion).Assembly);

    /// <summary>The version of the rules of a game build (its Kestrano.Game assembly).</summary>
    public static string Of(Assembly game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var product = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
        var rules = game.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "KestranoRules")?.Value;
        return string.IsNullOrEmpty(rules) ? product : product + "-" + rules;
    }
}
