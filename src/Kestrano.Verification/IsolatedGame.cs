using System.Reflection;
using System.Runtime.Loader;

namespace Kestrano.Verification;

/// <summary>
/// A copy of the game's code (Kestrano.Game, Kestrano.Runtime and what they need) in a load context of its own.
/// The game keeps its state in process-wide fields, as its platform expects; each copy has its own, so several
/// replays can play at once, one per copy and thread, and a game playing in the same process is not touched.
/// </summary>
internal sealed class IsolatedGame : AssemblyLoadContext
{
    private static readonly string[] Owned = ["Kestrano.Game", "Kestrano.Runtime", "Kestrano.Names", "Aether.Physics2D"];
    private readonly Func<byte[], long, double, (int Score, int Level, string? Fault, float[] CorrectTapSeconds)> _check;
    private readonly string _folder;

    public IsolatedGame() : base("kestrano-replay", isCollectible: false)
    {
        // The game's files are those the process loaded, wherever it was started from.
        _folder = Path.GetDirectoryName(typeof(Kestrano.Game.ReplayPlayback).Assembly.Location) is { Length: > 0 } here ? here : AppContext.BaseDirectory;
        var game = LoadFromAssemblyPath(Path.Combine(_folder, "Kestrano.Game.dll"));
        var method = game.GetType("Kestrano.Game.ReplayPlayback", throwOnError: true)!
            .GetMethod("Check", BindingFlags.Public | BindingFlags.Static, [typeof(byte[]), typeof(long), typeof(double)])
            ?? throw new InvalidOperationException("The game has no replay check.");
        _check = method.CreateDelegate<Func<byte[], long, double, (int, int, string?, float[])>>();
    }

    /// <summary>
    /// Plays the replay back within the allocation budget, stopping at its first correct tap under
    /// <paramref name="minTapSeconds"/>; one call at a time per copy.
    /// </summary>
    public (int Score, int Level, string? Fault, float[] CorrectTapSeconds) Check(byte[] replay, long allocationBudget, double minTapSeconds = 0) =>
        _check(replay, allocationBudget, minTapSeconds);

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is not { } n || Array.IndexOf(Owned, n) < 0) return null;
        var path = Path.Combine(_folder, n + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
