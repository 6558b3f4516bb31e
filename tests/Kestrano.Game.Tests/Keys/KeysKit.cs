using Kestrano.Game.Answering;
using Kestrano.Game.Keys;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Keys;

/// <summary>Plays the real scene from the keyboard only, through the input path the window feeds.</summary>
internal static class KeysKit
{
    public static Key Digit(int n) => Key.Digit0 + n;

    public static void Press(GameTestHost game, Key key) => game.Host.PressKey(key);

    /// <summary>Holds <paramref name="modifier"/> while <paramref name="key"/> goes down and up, all in one frame.</summary>
    public static void Chord(GameTestHost game, Key modifier, Key key)
    {
        game.Engine.Input.PushKeyDown(modifier);
        game.Engine.Input.PushKeyDown(key);
        game.Engine.Input.PushKeyUp(key);
        game.Engine.Input.PushKeyUp(modifier);
        game.Step();
    }

    /// <summary>Title → mode → level with Enter, T or C, and 1 to 4.</summary>
    public static void StartByKeys(GameTestHost game, bool challenge, int level)
    {
        game.Step();
        Press(game, Key.Enter);
        game.Advance(0.3);
        Press(game, challenge ? Key.C : Key.T);
        game.Advance(0.3);
        Press(game, Digit(level + 1));
    }

    public static TileKeys Caps(GameTestHost game) => game.Get<TileKeys>("TileKeyCaps");

    public static int ValueOf(SceneObject tile) => tile.RequireComponent<NumberScript>().Number;

    /// <summary>The key (1 to 6) whose cap the tile of <paramref name="value"/> carries now, or 0.</summary>
    public static int KeyOf(GameTestHost game, int value)
    {
        var caps = Caps(game);
        for (int k = 1; k <= TileKeys.MaxTiles; k++)
            if (caps.TileOf(k) is { } tile && ValueOf(tile) == value) return k;
        return 0;
    }

    /// <summary>The tiles that have a key now, by key (1 to 6); a key whose tile went reads null.</summary>
    public static SceneObject?[] Keyed(GameTestHost game) =>
        Enumerable.Range(1, TileKeys.MaxTiles).Select(k => Caps(game).TileOf(k)).ToArray();

    /// <summary>Steps until the open question's six tiles carry their keys.</summary>
    public static bool UntilSixKeyed(GameTestHost game, double maxSeconds = 10) =>
        game.Host.StepUntil(() => game.GameMg.Move && Keyed(game).All(t => t != null), maxSeconds);

    public static bool Shows(GameTestHost game, string name) => Shown.IsShown(game.Find(name));
}
