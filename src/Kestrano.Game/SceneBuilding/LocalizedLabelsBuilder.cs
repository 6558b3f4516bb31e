using Kestrano.Game.Presentation;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// Gives the fixed Japanese captions of the other screens their English alternative. It runs after every screen
/// is built; a caption that is already Latin, or whose screen already localised it, is left as it is.
/// </summary>
public sealed class LocalizedLabelsBuilder : IPanelBuilder
{
    /// <summary>Object (a label, or a button whose caption it is), its English text and size (0 keeps the size).</summary>
    public static readonly IReadOnlyList<(string Name, string English, int Size)> Captions =
    [
        ("GameSubtitle", "Binary reading drill", 0),
        ("StartButton", "Start", 0),
        ("TitleRankingButton", "Ranking", 0),
        ("ModeHeading", "Choose a mode", 0),
        ("KorvelButton", "Training", 0),
        ("KorvelButtonDetail", "No time limit", 0),
        ("ChallengeButton", "Challenge", 0),
        ("ChallengeButtonDetail", "How many in 60 seconds?", 0),
        ("ModeBackButton", "← Back", 0),
        ("LevelHeading", "Choose a level", 0),
        ("EasyButton", "Easy", 0),
        ("NormalButton", "Normal", 0),
        ("HardButton", "Hard", 0),
        ("ExtraButton", "Extra", 0),
        ("LevelBackButton", "← Back", 0),
        ("TrainingEndButton", "Finish", 0),
        ("AnswerCaption", "Correct", 0),
        ("ChallengeRetryButton", "Retry", 0),
        ("ChallengeReturnButton", "Back", 0),
        ("RankingSubmitButton", "Ranking", 0),
        ("ResultShareButton", "Share", 0),
        ("ResultModeButton", "Choose a mode", 0),
        ("TrainingResultSubtitle", "Well done!", 0),
        ("TrainingZenmonCaption", "Correct", 0),
        ("TrainingTimeCaption", "Time", 0),
        ("MinUnit", "min", 40),
        ("SecUnit", "s", 0),
        ("TrainingRetryButton", "Retry", 0),
        ("TrainingReturnButton", "Back", 0),
        ("PauseResumeButton", "Resume", 0),
        ("PauseRetryButton", "Retry", 0),
        ("PauseReturnButton", "Back", 0),
        ("ComboHintText", "Quick!", 0),
        ("RankingTitle", "Ranking", 0),
        ("PlayerWindowCaption", "Your rank", 0),
        ("RankingCloseButton", "Close", 0),
        ("RankingLoadingText", "Loading the ranking…", 0),
        ("VerifiedLegendText", "Verified · press to watch", 0),
        ("ReplayLoadingText", "Loading the replay…", 0),
        ("ReplayCancelButton", "Cancel", 0),
        ("NameInputTitle", "Your name for the ranking", 0),
        ("NameInputHint", "A registered name cannot be changed later", 0),
        ("NameInputPlaceholder", "Name (up to 16 characters)", 0),
        ("NameConfirmButton", "OK", 0),
        ("NameCancelButton", "Cancel", 0),
        ("ReviewTitle", "Enjoying Kestrano?", 0),
        ("ReviewMessage", "If you like it, a review in the store would cheer us on.\nIt keeps the next update coming!", 0),
        ("ReviewButton", "Write a review", 0),
        ("ReviewLaterButton", "Later", 0),
        ("BannerAdOpenButton", "Open", 0),
        ("InterstitialKicker", "More from the makers of Kestrano", 0),
        ("InterstitialOpenButton", "View in the store", 0),
        ("NgButton", "Cancel", 0),
    ];

    public void Build(SceneContext ctx) { }

    public void Wire(SceneContext ctx)
    {
        // Every object of a name: the four ranking boards repeat their captions.
        var byName = new Dictionary<string, (string English, int Size)>(StringComparer.Ordinal);
        foreach (var (name, english, size) in Captions) byName[name] = (english, size);
        var all = new List<SceneObject>();
        ctx.Scene.CollectObjects(all);
        foreach (var o in all)
        {
            if (!byName.TryGetValue(o.Name, out var caption) || LabelLocalization.CaptionOf(o) is not { } label) continue;
            if (label.SceneObject.GetComponent<TextLocalizer>() != null || !HasJapanese(label.Text)) continue;
            LabelLocalization.Add(label, caption.English, caption.Size);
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
