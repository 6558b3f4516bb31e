/*
 * Assembles one leaderboard card from UI parts and returns the script that fills it. Build lays
 * out both groups of rows from shared row and column constants and hands the labels and rank marks
 * to TitleNcmbRankingScript. The same window labels then go to PlayerWindowRows, which moves them
 * at run time, while the press areas and seals go to VerifiedRows. Row texts start empty, and
 * seals, press areas and legend start hidden. The window's name labels must exist before their
 * press areas and seals, which are attached beneath them.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// One ranking board: a card with the top five (medals on rows 1 to 3, the digit from 4) above a nine-row window
/// around the player's own rank, the player on the marked middle row. It starts edge-on, out of sight.
/// </summary>
public static class RankingBoardBuilder
{
    public static readonly Vector2 Size = new(1000f, 1360f);

    /// <summary>
    /// Rows are placed by their centres at TopRowY - k * TopRowStep, so the top five sit at y 478,
    /// 374, 270, 166 and 62. The row images are 94 high, which leaves gaps of 10.
    /// </summary>
    private const float TopRowY = 478f;
    private const float TopRowStep = 104f;
    /// <summary>
    /// The nine window rows run from -122 down to -122 - 8 * 58 = -586. The error line is centred
    /// at -636 and the card ends at -680, so a larger step or a tenth row would run into that line.
    /// </summary>
    private const float WindowRowY = -122f;
    private const float WindowRowStep = 58f;
    private const float MarkX = -404f;
    /// <summary>
    /// These are column edges, while labels are placed by their centres: names span -330 to 190 and
    /// scores 220 to 440, leaving 30 between them.
    /// </summary>
    private const float NameLeft = -330f;
    private const float NameWidth = 520f;
    private const float ScoreRight = 440f;
    private const float ScoreWidth = 220f;
    // The seal of a verified score sits in the free left part of the score column, clear of names and digits.
    private const float SealX = 282f;

    /// <summary>
    /// The class name goes to both the board script and VerifiedRows, so the two must keep
    /// receiving the same value to speak of the same stored records.
    /// </summary>
    public static TitleNcmbRankingScript Build(UiFactory ui, SceneObject parent, string name, string className, string title, Vector2 position)
    {
        var card = ui.Card(name, parent, position, Size);
        var board = card.SceneObject;
        board.Transform.LocalEulerAngles = new Vector3(1, 90, 1);
        var s = board.AddComponent<TitleNcmbRankingScript>();
        s.DataBaseName = className;
        s.ThisRankingBoard = board;

        ui.Label("BoardTitle", board, title, new Vector2(0, 612f), Theme.HeadingSize, Theme.Accent, FontAsset.Latin, new Vector2(900f, 90f));
        // The 400-wide label is centred 200 right of NameLeft, so its left-aligned text starts
        // flush with the names.
        ui.Label("TopFiveCaption", board, "TOP 5", new Vector2(NameLeft + 200f, 548f), Theme.SmallSize, Theme.TextMuted, FontAsset.Latin,
            new Vector2(400f, 50f), TextAlignment.Left);

        var nameLabels = new Label[5];
        var scoreLabels = new Label[5];
        for (int k = 0; k < 5; k++)
        {
            float y = TopRowY - k * TopRowStep;
            var row = ui.Image($"TopRow{k + 1}", board, new Vector2(0, y), new Vector2(940f, 94f), Theme.CardLight.WithAlpha(0.55f), ImageShape.RoundedRectangle);
            row.CornerRadius = 22f;
            nameLabels[k] = NameLabel(ui, board, $"Name{k + 1}", y, Theme.BodySize);
            scoreLabels[k] = ScoreLabel(ui, board, $"Tokuten{k + 1}", y, Theme.BodySize);
        }
        s.Name1 = nameLabels[0]; s.Name2 = nameLabels[1]; s.Name3 = nameLabels[2]; s.Name4 = nameLabels[3]; s.Name5 = nameLabels[4];
        s.Tokuten1 = scoreLabels[0]; s.Tokuten2 = scoreLabels[1]; s.Tokuten3 = scoreLabels[2]; s.Tokuten4 = scoreLabels[3]; s.Tokuten5 = scoreLabels[4];

        // The marks repeat the y formula of the row loop, one step further down per row. Row 1
        // takes a fixed gold mark, since the first row is rank 1 even in a tie; the other rows
        // take marks that can change with the rank.
        s.Rank1Mark = MedalArt.FixedGold(ui, board, "Rank1", new Vector2(MarkX, TopRowY));
        s.Rank2 = MedalArt.RankMark(ui, board, "Rank2", new Vector2(MarkX, TopRowY - TopRowStep));
        s.Rank3 = MedalArt.RankMark(ui, board, "Rank3", new Vector2(MarkX, TopRowY - 2 * TopRowStep));
        s.Rank4 = MedalArt.RankMark(ui, board, "Rank4", new Vector2(MarkX, TopRowY - 3 * TopRowStep));
        s.Rank5 = MedalArt.RankMark(ui, board, "Rank5", new Vector2(MarkX, TopRowY - 4 * TopRowStep));

        ui.Image("BoardDivider", board, new Vector2(0, -12f), new Vector2(900f, 3f), Theme.CardBorder);
        ui.Label("PlayerWindowCaption", board, "あなたの順位", new Vector2(0, -62f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(900f, 54f));

        // The highlight starts at the fifth window row, y = -122 - 4 * 58 = -354. When
        // PlayerWindowRows skips two empty rows, it moves up to -122 - 2 * 58 = -238 together with
        // that row's labels.
        var playerRow = ui.Image("PlayerRow", board, new Vector2(0, WindowRowY - 4 * WindowRowStep), new Vector2(940f, 56f),
            Theme.Accent.WithAlpha(0.22f), ImageShape.RoundedRectangle);
        playerRow.CornerRadius = 18f;
        playerRow.OutlineWidth = 2f;
        playerRow.OutlineColor = Theme.Accent.WithAlpha(0.7f);

        var numbers = new Label[9];
        var names = new Label[9];
        var scores = new Label[9];
        for (int k = 0; k < 9; k++)
        {
            float y = WindowRowY - k * WindowRowStep;
            numbers[k] = ui.Label($"RankNumber{k + 1}", board, string.Empty, new Vector2(MarkX, y), 40f, Theme.TextMuted, FontAsset.Digits, new Vector2(150f, 54f));
            names[k] = NameLabel(ui, board, $"RankName{k + 1}", y, 40f);
            scores[k] = ScoreLabel(ui, board, $"RankTokuten{k + 1}", y, 40f);
        }
        // Index 4 stays the player's row even when the window closes up, because the labels move
        // and their contents do not shift between them.
        numbers[4].Color = Theme.Accent;
        names[4].Color = Theme.Accent;
        scores[4].Color = Theme.Accent;
        s.RankNumber1 = numbers[0]; s.RankNumber2 = numbers[1]; s.RankNumber3 = numbers[2]; s.RankNumber4 = numbers[3]; s.RankNumber5 = numbers[4];
        s.RankNumber6 = numbers[5]; s.RankNumber7 = numbers[6]; s.RankNumber8 = numbers[7]; s.RankNumber9 = numbers[8];
        s.RankName1 = names[0]; s.RankName2 = names[1]; s.RankName3 = names[2]; s.RankName4 = names[3]; s.RankName5 = names[4];
        s.RankName6 = names[5]; s.RankName7 = names[6]; s.RankName8 = names[7]; s.RankName9 = names[8];
        s.RankTokuten1 = scores[0]; s.RankTokuten2 = scores[1]; s.RankTokuten3 = scores[2]; s.RankTokuten4 = scores[3]; s.RankTokuten5 = scores[4];
        s.RankTokuten6 = scores[5]; s.RankTokuten7 = scores[6]; s.RankTokuten8 = scores[7]; s.RankTokuten9 = scores[8];
        // PlayerWindowRows does nothing unless each array holds nine labels, and it recomputes y
        // from TopY and Step, so these must be the constants used for the layout above. It needs
        // the same label objects the board script holds, because it reads their texts to find the
        // empty rows.
        var rows = board.AddComponent<PlayerWindowRows>();
        rows.Numbers = numbers;
        rows.Names = names;
        rows.Scores = scores;
        rows.PlayerRow = playerRow.SceneObject;
        rows.TopY = WindowRowY;
        rows.Step = WindowRowStep;

        var verified = board.AddComponent<VerifiedRows>();
        verified.ClassName = className;
        // Top rows take slots 0 to 4 in Presses and Seals. Both arrays are filled by index here,
        // so VerifiedRows must already have created them with room for the window's slots too.
        for (int k = 0; k < 5; k++)
        {
            float y = TopRowY - k * TopRowStep;
            verified.Presses[k] = PressArea(ui, board, $"TopRow{k + 1}Watch", new Vector2(0, y), new Vector2(940f, 94f), verified, k);
            verified.Seals[k] = Hidden(ui.VerifiedSeal($"Verified{k + 1}", board, new Vector2(SealX, y), 40f));
        }
        for (int k = 0; k < 9; k++)
        {
            // Children of the row's name, so they follow it when the window closes up its empty rows.
            var nameObject = names[k].SceneObject;
            // Name labels are centred at x = -330 + 520 / 2 = -70, so a child needs +70 to reach
            // the row's centre. The seal at 70 + 282 = 352 inside the label thus lands on SealX,
            // 282, on the board.
            float toRow = -(NameLeft + NameWidth / 2f);
            // Window rows come after the top rows in the shared slot numbering, so window row k is
            // slot TopRows + k.
            int slot = VerifiedRows.TopRows + k;
            verified.Presses[slot] = PressArea(ui, nameObject, $"RankRow{k + 1}Watch", new Vector2(toRow, 0), new Vector2(940f, 56f), verified, slot);
            verified.Seals[slot] = Hidden(ui.VerifiedSeal($"RankVerified{k + 1}", nameObject, new Vector2(toRow + SealX, 0), 34f));
        }
        verified.Legend = BuildLegend(ui, board);

        s.ExceptionText = ui.Label("ExceptionText", board, string.Empty, new Vector2(0, -636f), Theme.SmallSize, Theme.Mark, size: new Vector2(900f, 54f));
        return s;
    }

    /// <summary>
    /// Zero width makes the object and its children invisible while it stays active. Returning the
    /// same object lets the call wrap a creation; showing it again means restoring the x scale.
    /// </summary>
    private static SceneObject Hidden(SceneObject o)
    {
        o.Transform.LocalScale = new Vector3(0, 1, 1);
        return o;
    }

    /// <summary>A row's press area: clear, over the row, active only while the row shows a verified score.</summary>
    private static SceneObject PressArea(UiFactory ui, SceneObject parent, string name, Vector2 position, Vector2 size, VerifiedRows rows, int slot)
    {
        var area = ui.Node(name, parent, position, size);
        area.SortOrder = 2;
        var image = area.AddComponent<ImageWidget>();
        image.Color = Theme.Accent.WithAlpha(0f);
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 20f;
        // The handler captures the slot parameter, which is separate for each call. A lambda
        // written inside the loops over k would share one variable and report the value left after
        // the loop.
        var button = area.AddComponent<Button>().OnClick(() => rows.Press(slot));
        var look = area.AddComponent<RowHoverLook>();
        look.Button = button;
        look.Image = image;
        area.SetActive(false);
        return area;
    }

    /// <summary>What the seal means, top right over the top five; shown while the board has a verified row.</summary>
    private static SceneObject BuildLegend(UiFactory ui, SceneObject board)
    {
        // The legend shares y 548 with the TOP 5 caption. Its text is right-aligned and ends at
        // 250 - 24 + 195 = 421, just before the seal centred at 250 + 196 = 446.
        var legend = ui.Node("VerifiedLegend", board, new Vector2(250f, 548f), new Vector2(440f, 50f));
        ui.VerifiedSeal("VerifiedLegendSeal", legend, new Vector2(196f, 0), 30f);
        ui.Label("VerifiedLegendText", legend, "検証済み・押して観戦", new Vector2(-24f, 0), Theme.SmallSize - 6f, Theme.TextMuted,
            size: new Vector2(390f, 50f), alignment: TextAlignment.Right);
        return Hidden(legend);
    }

    // Names come from other players through the server: one line, cut before the score column.
    private static Label NameLabel(UiFactory ui, SceneObject board, string name, float y, float fontSize)
    {
        var label = ui.Label(name, board, string.Empty, new Vector2(NameLeft + NameWidth / 2f, y), fontSize, Theme.Text,
            FontAsset.Japanese, new Vector2(NameWidth, fontSize * 1.4f), TextAlignment.Left);
        label.Ellipsis = true;
        return label;
    }

    /// <summary>
    /// The box is centred at 440 - 220 / 2 = 330 and right-aligned, so digits line up at x 440 and
    /// short scores leave the seal's place free.
    /// </summary>
    private static Label ScoreLabel(UiFactory ui, SceneObject board, string name, float y, float fontSize) =>
        ui.Label(name, board, string.Empty, new Vector2(ScoreRight - ScoreWidth / 2f, y), fontSize, Theme.Text,
            FontAsset.Digits, new Vector2(ScoreWidth, fontSize * 1.4f), TextAlignment.Right);
}
