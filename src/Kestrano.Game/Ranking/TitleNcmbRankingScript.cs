using Kestrano.Names;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// One level's ranking board: it reads the whole class sorted by score, shows the top five with their medals and a
/// nine-row window centred on the player's own record, and turns edge-on to hide.
/// </summary>
public sealed class TitleNcmbRankingScript : GameBehaviour
{
    private const string NoScore = "NO SCORE";
    private static readonly Vector3 FaceOn = new(0, 720, 0);
    private static readonly Vector3 EdgeOn = new(1, 90, 1);

    public string? Name;
    public int score;
    public bool On;
    public string DataBaseName = RankingSchema.Easy;
    public SceneObject? ThisRankingBoard;
    public Label? Name1;
    public Label? Name2;
    public Label? Name3;
    public Label? Name4;
    public Label? Name5;
    public Label? Tokuten1;
    public Label? Tokuten2;
    public Label? Tokuten3;
    public Label? Tokuten4;
    public Label? Tokuten5;
    public Label? RankNumber1;
    public Label? RankNumber2;
    public Label? RankNumber3;
    public Label? RankNumber4;
    public Label? RankNumber5;
    public Label? RankNumber6;
    public Label? RankNumber7;
    public Label? RankNumber8;
    public Label? RankNumber9;
    public Label? RankName1;
    public Label? RankName2;
    public Label? RankName3;
    public Label? RankName4;
    public Label? RankName5;
    public Label? RankName6;
    public Label? RankName7;
    public Label? RankName8;
    public Label? RankName9;
    public Label? RankTokuten1;
    public Label? RankTokuten2;
    public Label? RankTokuten3;
    public Label? RankTokuten4;
    public Label? RankTokuten5;
    public Label? RankTokuten6;
    public Label? RankTokuten7;
    public Label? RankTokuten8;
    public Label? RankTokuten9;
    public Rank5Image? Rank2;
    public Rank5Image? Rank3;
    public Rank5Image? Rank4;
    public Rank5Image? Rank5;
    public Label? ExceptionText;
    public int CurrentRank;
    public int AllRankingCount;
    public bool FastScoreBoardOpen = true;
    public bool RankingOn;
    public int PoolScore;
    public int rnk;
    public int PoolRank;
    public bool LoadFlg;

    /// <summary>The fixed medal of row 1; hidden while the class has no record at all.</summary>
    public SceneObject? Rank1Mark;

    private BoardLoad? _load;

    public void OnClick()
    {
        if (FastScoreBoardOpen)
        {
            var store = Services.Get<IKeyValueStore>();
            if (store.HasKey(SaveKeys.PlayerName)) Name = store.GetString(SaveKeys.PlayerName);
        }
        if (On) WindowClose();
        else WindowOpen();
    }

    public void WindowOpen()
    {
        ThisRankingBoard?.TweenRotate(FaceOn, 0.5f, RotateMode.Beyond360);
        On = true;
    }

    public void WindowClose()
    {
        ThisRankingBoard?.TweenRotate(EdgeOn, 0.2f, RotateMode.Beyond360);
        On = false;
    }

    /// <summary>
    /// The load, for the caller to start as a routine and wait on. It ends when the board is filled, or when the
    /// store reported an error (then <see cref="LoadFlg"/> stays false and the error dialog is up).
    /// </summary>
    public IEnumerator getScoreRanking()
    {
        LoadFlg = false;
        Name = MasterData.Name;
        var load = new BoardLoad(this, Services.Get<ICloudStore>(), DataBaseName);
        _load = load;
        load.Begin();
        while (!LoadFlg && !load.Failed) yield return null;
    }

    internal bool IsCurrentLoad(BoardLoad load) => ReferenceEquals(_load, load);

    internal void Fill(IReadOnlyList<CloudRecord> records)
    {
        if (ExceptionText != null) ExceptionText.Text = string.Empty;

        int n = records.Count;
        var names = new List<string>(n);
        var scores = new List<int>(n);
        var ranks = new List<int>(n);
        // The stores keep names in NFC; a name kept by an older version may be in another form.
        var own = PlayerNameRule.ToNfc(Name);
        for (int i = 0; i < n; i++)
        {
            var name = records[i].ReadString(RankingSchema.NameField);
            var value = records[i].ReadInt32(RankingSchema.ScoreField);
            if (own != null && string.Equals(name, own, StringComparison.Ordinal))
            {
                CurrentRank = i;
                RankingOn = true;
            }
            // Ties share the rank of the first of the tie; the next score takes its own position.
            int rank;
            if (i == 0 || value != PoolScore)
            {
                rank = i + 1;
                PoolRank = rank;
                PoolScore = value;
            }
            else rank = PoolRank;
            rnk = rank;
            AllRankingCount = i;
            ranks.Add(rank);
            names.Add(name);
            scores.Add(value);
        }
        if (n == 0) AllRankingCount = -1;

        FillTopFive(names, scores, ranks);
        FillPlayerWindow(names, scores, ranks);
        bool playerShown = RankingOn && CurrentRank >= 0 && CurrentRank <= AllRankingCount;
        SceneObject.GetComponent<VerifiedRows>()?.Fill(records, playerShown ? CurrentRank : null);
        LoadFlg = true;
    }

    private void FillTopFive(List<string> names, List<int> scores, List<int> ranks)
    {
        int n = names.Count;
        Rank1Mark?.TweenScale(n > 0 ? new Vector3(1, 1, 1) : new Vector3(0, 1, 1), 0f);
        Rank5Image?[] marks = [Rank2, Rank3, Rank4, Rank5];
        for (int k = 0; k < marks.Length; k++)
        {
            if (marks[k] is not { } mark) continue;
            if (k + 1 < n) mark.RankSet(ranks[k + 1]);
            else mark.Clear();
        }
        Label?[] nameLabels = [Name1, Name2, Name3, Name4, Name5];
        Label?[] scoreLabels = [Tokuten1, Tokuten2, Tokuten3, Tokuten4, Tokuten5];
        for (int k = 0; k < 5; k++)
        {
            Set(nameLabels[k], k < n ? names[k] : string.Empty);
            Set(scoreLabels[k], k < n ? Number(scores[k]) : string.Empty);
        }
    }

    private void FillPlayerWindow(List<string> names, List<int> scores, List<int> ranks)
    {
        Label?[] numbers = [RankNumber1, RankNumber2, RankNumber3, RankNumber4, RankNumber5, RankNumber6, RankNumber7, RankNumber8, RankNumber9];
        Label?[] rowNames = [RankName1, RankName2, RankName3, RankName4, RankName5, RankName6, RankName7, RankName8, RankName9];
        Label?[] rowScores = [RankTokuten1, RankTokuten2, RankTokuten3, RankTokuten4, RankTokuten5, RankTokuten6, RankTokuten7, RankTokuten8, RankTokuten9];
        // Rows a fill does not write would otherwise keep names from an older fill next to this one's.
        for (int row = 0; row < 9; row++)
        {
            Set(numbers[row], string.Empty);
            Set(rowNames[row], string.Empty);
            Set(rowScores[row], string.Empty);
        }

        int c = CurrentRank, last = AllRankingCount;
        // A position kept from an earlier fill must still exist in this one before it is shown as the player's.
        if (!RankingOn || c < 0 || c > last)
        {
            Set(RankName5, NoScore);
            return;
        }

        void WriteRow(int row, int position)
        {
            Set(numbers[row - 1], Number(ranks[position]));
            Set(rowNames[row - 1], names[position]);
            Set(rowScores[row - 1], Number(scores[position]));
        }

        WriteRow(5, c);
        for (int j = 1; j <= Math.Min(c, 4); j++) WriteRow(5 - j, c - j);
        int below = Math.Min(last - c, 4);
        for (int j = 1; j <= below; j++) WriteRow(5 + j, c + j);
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
