using System.Reflection;
using System.Runtime.Loader;

namespace Kestrano.Verification;

/// <summary>
/// A build of an older version of the game (its Kestrano.Game, Kestrano.Runtime, Kestrano.Names and physics files
/// in a folder) loaded in a load context of its own, so that replays of its rules are played back by its own code.
/// An older build may keep its state in process-wide fields, so it plays one replay at a time.
/// </summary>
public sealed class OlderGame : AssemblyLoadContext
{
    private static readonly string[] Owned = ["Kestrano.Game", "Kestrano.Runtime", "Kestrano.Names", "Aether.Physics2D"];
    private readonly string _folder;
    private readonly Func<byte[], long, double, (int, int, string?, float[])> _check;
    private readonly Lock _one = new();

    /// <exception cref="ArgumentException">The folder holds no build of the game that can play replays back.</exception>
    /// <summary>The name of every older build's load context.</summary>
    public const string ContextName = "kestrano-older-game";

    public OlderGame(string folder) : base(ContextName, isCollectible: false)
    {
        _folder = Path.GetFullPath(folder);
        var file = Path.Combine(_folder, "Kestrano.Game.dll");
        if (!File.Exists(file)) throw new ArgumentException($"The older game build {_folder} holds no Kestrano.Game.dll.", nameof(folder));
        try
        {
            var game = LoadFromAssemblyPath(file);
            Version = game.GetType("Kestrano.Game.Replays.GameVersion", throwOnError: true)!
                .GetProperty("Current", BindingFlags.Public | BindingFlags.Static)!.GetValue(null) as string
                ?? throw new ArgumentException($"The older game build {_folder} names no version.", nameof(folder));
            var playback = game.GetType("Kestrano.Game.ReplayPlayback", throwOnError: true)!;
            // Builds before the floor per tap play the whole replay; the verifier's human model judges the taps after.
            if (playback.GetMethod("Check", BindingFlags.Public | BindingFlags.Static, [typeof(byte[]), typeof(long), typeof(double)]) is { } withFloor)
                _check = withFloor.CreateDelegate<Func<byte[], long, double, (int, int, string?, float[])>>();
            else
            {
                var whole = playback.GetMethod("Check", BindingFlags.Public | BindingFlags.Static, [typeof(byte[]), typeof(long)])!
                    .CreateDelegate<Func<byte[], long, (int, int, string?, float[])>>();
                _check = (replay, budget, _) => whole(replay, budget);
            }
        }
        catch (Exception e) when (e is TypeLoadException or BadImageFormatException or FileLoadException or NullReferenceException or ArgumentException
                                      or MissingMethodException or TargetInvocationException)
        {
            throw new ArgumentException($"The older game build {_folder} cannot play replays back ({e.GetType().Name}).", nameof(folder), e);
        }
    }

    /// <summary>The version of the rules this build plays by.</summary>
    public string Version { get; }

    /// <summary>Plays a replay back with this build's code; one at a time.</summary>
    public (int Score, int Level, string? Fault, float[] CorrectTapSeconds) Check(byte[] replay, long allocationBudget, double minTapSeconds)
    {
        lock (_one)
            return _check(replay, allocationBudget, minTapSeconds);
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is not { } n || Array.IndexOf(Owned, n) < 0) return null;
        var path = Path.Combine(_folder, n + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
