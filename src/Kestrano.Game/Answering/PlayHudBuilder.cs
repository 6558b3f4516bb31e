using System.Collections.Immutable;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The play panel's user interface: mode and level labels, question number and clock, the ready-go banners,
/// the six binary digit places, the mark spawner over the answer slot and the combo displays.
/// </summary>
public sealed class PlayHudBuilder : IPanelBuilder
{
    /// <summary>Canvas pixels per unit of the digit row (its places are 40 units apart).</summary>
    public const float DigitRowScale = 4f;
    public const float DigitRowY = 440f;
    public const float PlacePitch = 40f;

    /// <summary>The six places from the left (sixth place) to the right (ones place).</summary>
    public static readonly ImmutableArray<int> Places = [100000, 10000, 1000, 100, 10, 1];

    private static readonly Color DimLabel = Color.FromBytes(100, 100, 100);

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var main = ctx.Part<ScreenPanels>().Main.SceneObject;

        // Header: the chosen mode and level, written by the choice screens and by a retry.
        var modeY = 860f;
        RichLabel ModeText(string name) =>
            ui.RichLabel(name, main, "", new Vector2(-300, modeY), 60, Theme.Text, FontAsset.Latin, new Vector2(420, 90), TextAlignment.Left);
        RichLabel LevelText(string name) =>
            ui.RichLabel(name, main, "", new Vector2(30, modeY), 60, Theme.Accent, FontAsset.Latin, new Vector2(320, 90), TextAlignment.Left);
        var trainingMode = ModeText("TrainingModeText");
        var challengeMode = ModeText("ChallengeModeText");
        var easy = LevelText("EasyText");
        var normal = LevelText("NormalText");
        var hard = LevelText("HardText");
        var extra = LevelText("ExtraText");

        // Question number and correct answers so far, dim until play begins.
        var caption = ui.Label("MonmeCaption", main, "Q", new Vector2(-440, 740), 56, DimLabel, FontAsset.Latin, new Vector2(80, 90), TextAlignment.Center);
        var monme = ui.Label("Monme", main, "1", new Vector2(-300, 740), 76, DimLabel, FontAsset.Digits, new Vector2(160, 100), TextAlignment.Left);
        monme.SceneObject.AddComponent<Monme>().Text = monme;
        var mark = ui.Image("CntMark", main, new Vector2(-110, 740), new Vector2(54, 54), Theme.Mark, ImageShape.Ring);
        mark.CornerRadius = 8f;
        var cnt = ui.Label("Cnt", main, "0", new Vector2(20, 740), 76, DimLabel, FontAsset.Digits, new Vector2(200, 100), TextAlignment.Left);
        var count = cnt.SceneObject.AddComponent<CorrectCount>();
        count.Text = cnt;
        count.QuestionCaption = caption;
        count.Mark = mark;
        count.MarkLit = Theme.Mark;
        count.MarkIdle = Theme.Mark.WithAlpha(0.35f);

        var (ten, one) = BuildClock(ui, main);

        // The digit row: cards of one big digit each; the display shows the level's places and centres them.
        var board = ui.Node("QuestBoard", main, new Vector2(0, DigitRowY));
        board.Transform.LocalScale = new Vector3(DigitRowScale, DigitRowScale, 1);
        var quest = ui.Node("QuestMaster", board);
        var select = quest.AddComponent<QuestSelect>();
        var digits = new Label[Places.Length];
        for (int k = 0; k < Places.Length; k++)
        {
            string suffix = Places[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
            float x = -PlacePitch + (k - 2.5f) * PlacePitch;
            var card = ui.Card("Quest" + suffix, quest, new Vector2(x, 0), new Vector2(35, 50), Theme.Card);
            card.CornerRadius = 6f;
            card.OutlineWidth = 0.8f;
            card.GradientBottom = Theme.CardLight;
            card.RaycastTarget = false;
            card.SceneObject.Transform.LocalScale = new Vector3(0, 1, 0);
            var digit = ui.BinaryDigit("Question" + suffix, card, "", 38, new Vector2(35, 50));
            digit.SceneObject.AddComponent<TextRool>();
            digits[k] = digit;
        }

        // One large line over the digit row.
        var readyGo = ui.RichLabel("ReadyGoText", main, "", new Vector2(0, DigitRowY), 170, Theme.Accent, FontAsset.Latin, new Vector2(1000, 240));
        var training = ui.RichLabel("TrainingText", main, "", new Vector2(0, DigitRowY), 150, Theme.Good, FontAsset.Latin, new Vector2(1000, 240));
        // The digits from the left (sixth place) to the ones place.
        ctx.Publish(new PlayHud(readyGo, training, trainingMode, challengeMode, easy, normal, hard, extra,
            ten.SceneObject, one.SceneObject, cnt, monme, select,
            Question1: digits[5], Question10: digits[4], Question100: digits[3], Question1000: digits[2], Question10000: digits[1], Question100000: digits[0]));

        // The marks land over the answer slot, which sits at the centre of the screen.
        var marks = ui.Node("MaruParent", main, Vector2.Zero);
        var spawner = marks.AddComponent<MaruParent>();
        spawner.MaruTemplate = ctx.Scene.Engine.Templates.Load(PlayTemplatePaths.Maru);
        ctx.Publish(new Marks(spawner));
        marks.AddComponent<MaruLoop>();

        BuildCombo(ui, main);
    }

    private static (Label Ten, Label One) BuildClock(UiFactory ui, SceneObject main)
    {
        var ten = ui.Label("TimeTen", main, "6", new Vector2(390, 730), 120, Theme.Text, FontAsset.Digits, new Vector2(80, 140));
        var one = ui.Label("TimeOne", main, "0", new Vector2(458, 730), 120, Theme.Text, FontAsset.Digits, new Vector2(80, 140));
        var clock = ten.SceneObject.AddComponent<Answering.Timer>();
        clock.TimeTen = ten;
        clock.TimeOne = one;
        ten.SceneObject.SetActive(false);
        one.SceneObject.SetActive(false);
        return (ten, one);
    }

    private static void BuildCombo(UiFactory ui, SceneObject main)
    {
        const float y = -190f;
        var count = ui.Label("ComboText", main, "0", new Vector2(-300, y), 84, Theme.Accent, FontAsset.Digits, new Vector2(160, 110), TextAlignment.Right);
        count.SceneObject.AddComponent<ComboText>();

        var pulse = ui.Node("ComboText2", main, new Vector2(-60, y), new Vector2(300, 100));
        var standby = ui.Label("ComboStandbyText", pulse, "COMBO", Vector2.Zero, 76, Theme.Good, FontAsset.Latin, new Vector2(300, 100));
        var boost = ui.Label("ComboBoostText", pulse, "COMBO!", Vector2.Zero, 76, Theme.Good, FontAsset.Latin, new Vector2(300, 100));
        var move = pulse.AddComponent<ComboTextMove>();
        move.number = 4;
        move.text = boost;
        move.Arufa = standby;

        // Three steps that go out one by one as the quick answers add up; the boost begins after the third.
        for (int k = 1; k <= 3; k++)
        {
            var step = ui.Image("ComboCNT" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), main,
                new Vector2(140 + k * 64, y), new Vector2(44, 64), new Color(0, 1, 1, 1), ImageShape.RoundedRectangle);
            step.CornerRadius = 10f;
            step.OutlineWidth = 3f;
            step.OutlineColor = new Color(0, 1, 1, 0.45f);
            step.SceneObject.AddComponent<ComboMove>().Number = k;
        }
    }

    public void Wire(SceneContext ctx) { }
}
