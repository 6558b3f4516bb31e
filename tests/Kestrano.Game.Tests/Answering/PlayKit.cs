using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Answering;

/// <summary>Plays the real scene the way a player does: taps through the choice screens and on the tiles.</summary>
internal static class PlayKit
{
    public static readonly string[] LevelButtons = ["EasyButton", "NormalButton", "HardButton", "ExtraButton"];

    /// <summary>Title → mode → level by taps; returns the game time at which the flow entered Playing.</summary>
    public static double StartGame(GameTestHost game, bool challenge, int level)
    {
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.5);
        game.Tap(challenge ? "ChallengeButton" : "KorvelButton");
        game.Advance(0.5);
        game.Tap(LevelButtons[level]);
        return game.Engine.Time.Time;
    }

    public static GameManager Flow(GameTestHost game) => game.Engine.GameManager ?? throw new InvalidOperationException("No flow in the scene.");

    public static SceneObject Spawner(GameTestHost game) => game.Find("RandomAnser");

    /// <summary>The live tiles of the open question, in creation order (the correct one first).</summary>
    public static List<SceneObject> Tiles(GameTestHost game) =>
        Spawner(game).Children.Where(t => !t.IsDestroyed && !t.IsGone).ToList();

    public static int ValueOf(SceneObject tile) => tile.RequireComponent<NumberScript>().Number;

    /// <summary>Steps until the open question's six tiles are on the field.</summary>
    public static void UntilTiles(GameTestHost game, double maxSeconds = 10)
    {
        if (!game.Host.StepUntil(() => game.GameMg.Move && Tiles(game).Count == 6, maxSeconds))
            throw new InvalidOperationException("No tiles came.");
    }

    /// <summary>
    /// Taps the tile of that value as soon as some part of it shows: the six start on one spot, so the ones at the
    /// bottom of the pile can be reached only once the others have pushed away from them.
    /// </summary>
    public static void TapValue(GameTestHost game, int value, Action? justBefore = null)
    {
        var tile = Tiles(game).First(t => ValueOf(t) == value);
        // The pile moves in the physics step that runs before the frame's input, so aim only once it has settled.
        game.Host.StepUntil(() => Tiles(game).All(t => t.GetComponent<Rigidbody2D>() is not { } b || b.Velocity.Length() < 0.2f), 1.5);
        if (!game.Host.StepUntil(() => game.Host.ReachablePoint(tile) != null, 2))
            throw new InvalidOperationException($"Tile {value} cannot be reached.");
        justBefore?.Invoke();
        if (!game.Host.Tap(tile)) throw new InvalidOperationException($"Tile {value} cannot be tapped.");
    }

    public static void AnswerRight(GameTestHost game)
    {
        UntilTiles(game);
        TapValue(game, game.GameMg.AnserTrue);
    }

    public static int AnswerWrong(GameTestHost game)
    {
        UntilTiles(game);
        int wrong = Tiles(game).Select(ValueOf).First(v => v != game.GameMg.AnserTrue);
        TapValue(game, wrong);
        return wrong;
    }

    /// <summary>Steps until the next question is open (after a correct answer's pause).</summary>
    public static void UntilNextQuestion(GameTestHost game)
    {
        if (!game.Host.StepUntil(() => game.GameMg.Move, 5)) throw new InvalidOperationException("The next question did not come.");
    }

    public static AudioPlayer Music(GameTestHost game) => game.Engine.SoundManager?.Player ?? throw new InvalidOperationException("No music player.");
    public static AudioPlayer Effects(GameTestHost game) => game.Engine.EfectSound?.Player ?? throw new InvalidOperationException("No effect player.");

    public static bool IsShown(GameTestHost game, string panel) => game.Get<PanelScript>(panel).IsShown;

    public static string Scale(SceneObject o)
    {
        var s = o.Transform.LocalScale;
        return $"{Math.Round(s.X, 3)},{Math.Round(s.Y, 3)},{Math.Round(s.Z, 3)}";
    }

    public static string Text(GameTestHost game, string name) => game.Get<Label>(name).Text;

    /// <summary>Leaves the scene the way a retry or return does: flags set, then a reload.</summary>
    public static void Reload(GameTestHost game, bool retry, bool ret)
    {
        game.MasterData.Retry = retry;
        game.MasterData.Return = ret;
        game.Engine.LoadScene("main");
    }
}
