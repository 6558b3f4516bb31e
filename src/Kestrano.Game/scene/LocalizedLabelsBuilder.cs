using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// Gives the fixed Japanese captions of the other screens their English alternative. It runs after every screen
/// is built; a caption that is already Latin, or whose screen already localised it, is left as it is.
/// </summary>
public sealed class LocalizedLabelsBuilder : IPanelBuilder
{
    /// <summary>Object (a label, or a button whose caption it is) and its English text.</summary>
    public static readonly IReadOnlyList<(string Name, string English)> Captions =
    [
        ("StartButton", "Start"),
        ("TitleRankingButton", "Ranking"),
        ("KorvelButton", "Training"),
        ("ChallengeButton", "Challenge"),
        ("ModeBackButton", "Back"),
        ("EasyButton", "Easy"),
        ("NormalButton", "Normal"),
        ("HardButton", "Hard"),
        ("ExtraButton", "Extra"),
        ("LevelBackButton", "Back"),
        ("TrainingEndButton", "Finish"),
        ("ChallengeRetryButton", "Retry"),
        ("ChallengeReturnButton", "Back"),
        ("RankingSubmitButton", "Ranking"),
        ("ResultShareButton", "Share"),
        ("TrainingRetryButton", "Retry"),
        ("TrainingReturnButton", "Back"),
        ("PauseResumeButton", "Resume"),
        ("PauseRetryButton", "Retry"),
        ("PauseReturnButton", "Back"),
    ];

    public void Build(SceneContext ctx) { }

    public void Wire(SceneContext ctx)
    {
        foreach (var (name, english) in Captions)
        {
            if (ctx.Scene.FindAny(name) is not { } o || LabelLocalization.CaptionOf(o) is not { } label) continue;
            if (label.SceneObject.GetComponent<TextLocalizer>() != null || !HasJapanese(label.Text)) continue;
            LabelLocalization.Add(label, english);
        }
    }

    /// <summary>Kana, kanji or full-width forms: the caption is Japanese and needs its English alternative.</summary>
    public static bool HasJapanese(string text)
    {
        foreach (char c in text)
            if (c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF') return true;
        return false;
    }
}
