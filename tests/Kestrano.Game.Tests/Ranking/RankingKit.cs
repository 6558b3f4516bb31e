using System.Numerics;
using Kestrano.Game.Menus;
using Kestrano.Game.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>Reads the ranking window as a player sees it.</summary>
public static class RankingKit
{
    public static readonly string[] Boards = ["RankingBoard_Easy", "RankingBoard_Normal", "RankingBoard_Hard", "RankingBoard_Extra"];

    public static RecordingCloudStore Record(GameTestHost game)
    {
        var recording = new RecordingCloudStore(game.Cloud);
        game.Engine.Services.Set<ICloudStore>(recording);
        return recording;
    }

    public static NCMBRanking Window(GameTestHost game) => game.Get<NCMBRanking>("RankingPanel");

    public static TitleNcmbRankingScript Board(GameTestHost game, string board) => game.Get<TitleNcmbRankingScript>(board);

    public static string Text(GameTestHost game, string path) => game.Find(path).RequireComponent<Label>().Text;

    public static bool IsOpen(GameTestHost game) => game.Find("RankingPanel").Transform.LocalScale == Vector3.One;

    public static bool CoverShown(GameTestHost game) => game.Find("RankingLoadingPanel").Transform.LocalScale.X != 0f;

    /// <summary>The board's turn has ended face on (0° about the vertical axis).</summary>
    public static bool FacesPlayer(GameTestHost game, string board) =>
        MathF.Abs(EulerMath.DeltaAngle(0f, game.Find(board).Transform.LocalEulerAngles.Y)) < 0.01f;

    /// <summary>Opens the window from the title and lets the loads and the board's turn finish.</summary>
    public static void OpenFromTitle(GameTestHost game)
    {
        game.Tap("TitleRankingButton");
        Settle(game);
    }

    public static void Settle(GameTestHost game)
    {
        var window = Window(game);
        var submitter = Submitter(game);
        var names = game.Get<SaveNameScript>("NameInputPanel");
        Assert.True(game.Host.StepUntil(() => !window.IsLoading && !submitter.IsSubmitting && !names.IsChecking, 10));
        game.Advance(0.6);
    }

    /// <summary>What row 2..5's mark shows: "gold", "silver", "bronze", the digit, or "" for nothing.</summary>
    public static string Mark(GameTestHost game, string board, int row)
    {
        var mark = game.Find($"{board}/Rank{row}").RequireComponent<Rank5Image>();
        var shown = new List<string>();
        if (Visible(mark.Gold) && Visible(mark.GoldLine)) shown.Add("gold");
        if (Visible(mark.Silver) && Visible(mark.SilverLine)) shown.Add("silver");
        if (Visible(mark.Bronze) && Visible(mark.BronzeLine)) shown.Add("bronze");
        if (mark.text!.Text.Length > 0) shown.Add(mark.text.Text);
        return string.Join("+", shown);
    }

    public static bool Visible(SceneObject? part) => part != null && part.Transform.LocalScale.X != 0f && part.Transform.LocalScale.Y != 0f;

    /// <summary>Row k of the player window as "rank name score", or "" when empty.</summary>
    public static string WindowRow(GameTestHost game, string board, int row) =>
        string.Join(" ", new[] { Text(game, $"{board}/RankNumber{row}"), Text(game, $"{board}/RankName{row}"), Text(game, $"{board}/RankTokuten{row}") }
            .Where(s => s.Length > 0));

    /// <summary>The information dialog is up with the network error.</summary>
    public static bool ErrorShown(GameTestHost game) =>
        game.Engine.InfoScript?.FlgString == "Error" && game.Find("InfoPanel").Transform.LocalScale == Vector3.One;

    /// <summary>Closes the information dialog with its confirm button, as the player does.</summary>
    public static void DismissError(GameTestHost game)
    {
        game.Tap("InfoReturnButton");
        game.Advance(0.2);
        Assert.False(ErrorShown(game));
    }

    /// <summary>
    /// Brings up the challenge result of a finished challenge, as the flow does, and waits until its ranking button
    /// has come in.
    /// </summary>
    public static void ShowChallengeResult(GameTestHost game, int level, int score)
    {
        game.MasterData.TAmode = true;
        game.MasterData.Level = level;
        game.MasterData.AnswerCount = score;
        game.Get<Core.PanelScript>("ChallengeEndPanel").PanelOnSoon();
        game.Step();
        game.Get<Kestrano.Game.Results.EndText>("ChallengeEndPanel").ChallengeEndStart();
        var button = game.Find("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => button.Transform.LocalScale == Vector3.One, 20));
        Assert.NotNull(game.Host.ReachablePoint(button));
    }

    public static EndNcmbScript Submitter(GameTestHost game) => game.Get<EndNcmbScript>("ChallengeEndPanel");

    /// <summary>Types a name into the name panel's field, as the player does.</summary>
    public static void TypeName(GameTestHost game, string name)
    {
        game.Tap("NameInputField");
        game.Host.Type(name);
    }

    /// <summary>
    /// Confirms the typed name with the store's answers held back, and lets the four name counts come back one by
    /// one; the store still holds back what the registration sends next.
    /// </summary>
    public static void ConfirmAndReturnTheCounts(GameTestHost game)
    {
        game.Cloud.Hold = true;
        game.Tap("NameConfirmButton");
        for (int i = 0; i < 4; i++)
        {
            game.Cloud.Release();
            game.Step();
        }
    }

    public static IReadOnlyList<CloudRecord> RecordsOf(GameTestHost game, string className) =>
        game.Cloud.Records.Where(r => r.ClassName == className).ToList();

    public static void Seed(GameTestHost game, string className, params (string Name, int Score)[] records)
    {
        foreach (var (name, score) in records) game.Cloud.Seed(className, name, score);
    }
}
