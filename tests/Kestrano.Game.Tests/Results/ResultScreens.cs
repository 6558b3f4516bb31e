using Kestrano.Game.Core;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Results;

/// <summary>Brings the real scene to the screens of this area the way the flow does.</summary>
internal static class ResultScreens
{
    /// <summary>Shows the challenge result for a finished challenge and starts it; returns the game time of the start.</summary>
    public static double StartChallengeResult(GameTestHost game, int level, int answers)
    {
        game.MasterData.TAmode = true;
        game.MasterData.Level = level;
        game.MasterData.AnswerCount = answers;
        game.Get<PanelScript>("ChallengeEndPanel").PanelOnSoon();
        game.Step();
        double start = game.Engine.Time.Time;
        game.Get<EndText>("ChallengeEndPanel").ChallengeEndStart();
        return start;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since <paramref name="start"/>.</summary>
    public static void RunTo(GameTestHost game, double start, double seconds)
    {
        if (!game.Host.StepUntil(() => game.Engine.Time.Time >= start + seconds - 1e-6, seconds + 5))
            throw new InvalidOperationException($"Game time did not reach {seconds} s.");
    }

    /// <summary>The play panel of a running training game, with its end button shown as the flow shows it.</summary>
    public static void ShowTrainingPlay(GameTestHost game, float trainingSeconds, int answers = 0)
    {
        game.MasterData.TAmode = false;
        game.Get<PanelScript>("MainPanel").PanelOnSoon();
        game.Find("TrainingEndButton").SetActive(true);
        game.MasterData.Playing = true;
        game.MasterData.KorvelTimer = trainingSeconds;
        game.MasterData.AnswerCount = answers;
        game.Step();
    }

    public static void ShowPlay(GameTestHost game)
    {
        game.Get<PanelScript>("MainPanel").PanelOnSoon();
        game.Step();
    }

    /// <summary>Steps until the scene has been rebuilt; false when it was not within the time given.</summary>
    public static bool ReloadsWithin(GameTestHost game, double seconds)
    {
        var before = game.Scene;
        return game.Host.StepUntil(() => game.Scene != before, seconds);
    }

    public static string ScaleOf(GameTestHost game, string name)
    {
        var s = game.Find(name).Transform.LocalScale;
        return $"{Math.Round(s.X, 3)},{Math.Round(s.Y, 3)},{Math.Round(s.Z, 3)}";
    }

    public static bool IsShown(SceneObject o) => o.Transform.LocalScale.X != 0f && o.Transform.LocalScale.Y != 0f;
}
