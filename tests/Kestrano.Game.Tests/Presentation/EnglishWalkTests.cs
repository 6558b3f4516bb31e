/*
 * Walks one game in English from the title through settings, notices, sharing, training, challenge
 * and ranking to an interstitial, looking for Japanese text at each stop. Look scans the active
 * labels and adds what it finds to _japanese, and the list is judged only at the end, so one run
 * reports all the findings. The steps depend on each other: each panel has to be closed, and given
 * time by Rest, before the next button can be tapped.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Presentation;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Presentation;

/// <summary>
/// An English player's tour of every panel. Wherever it stops, no label in the scene may carry Japanese, except the
/// few messages the game shows exactly as they were written, whatever the language.
/// </summary>
public class EnglishWalkTests
{
    /// <summary>The messages that keep their own wording in every language.</summary>
    private static readonly HashSet<string> KeptAsWritten =
    [
        InfoMessages.Error,
        .. InfoMessages.WithNgButton.Values,
        .. InfoMessages.LevelUp.Values,
        TitleSocial.Message,
        Social.Message,
        "通信に失敗しました。",
        .. Enumerable.Range(0, 4).Select(level => EndText.LevelLine(level)!),
    ];

    /// <summary>
    /// Shared by all calls of Look; each entry names the stop, the object and its text.
    /// </summary>
    private readonly List<string> _japanese = [];

    /// <summary>
    /// Hidden labels are passed over, so a text is checked only if the walk has brought it on
    /// screen. The exemption needs the whole text to match: a kept message with one more word
    /// around it is still reported.
    /// </summary>
    private void Look(GameTestHost game, string where)
    {
        var all = new List<SceneObject>();
        game.Scene.CollectObjects(all);
        foreach (var o in all)
        {
            if (!o.ActiveInScene || o.GetComponent<Label>() is not { } label) continue;
            if (LocalizedLabelsBuilder.HasJapanese(label.Text) && !KeptAsWritten.Contains(label.Text))
                _japanese.Add($"{where}: {o.Name} \"{label.Text}\"");
        }
    }

    /// <summary>
    /// Lets panels finish opening or closing; callers pass more where something slower has to
    /// happen first.
    /// </summary>
    private static void Rest(GameTestHost game, double seconds = 0.6) => game.Advance(seconds);

    [Fact]
    public void Every_panel_reads_english_but_for_the_messages_kept_as_written()
    {
        using var game = new GameTestHost(language: "en", houseAds: true);
        game.Engine.Services.Set<IShareService>(new ShareService(game.Engine));
        game.Platform.CanCapture = true;
        game.Step();
        Look(game, "title");

        game.Tap("SettingsButton");
        Rest(game);
        Look(game, "settings");
        game.Tap("SettingsCloseButton");
        Rest(game);

        game.Tap("TitleStatsButton");
        Rest(game, 1);
        Look(game, "statistics");
        game.Tap("StatsCloseButton");
        Rest(game);

        game.Engine.Services.Get<NoticeQueue>().Post(RecordsNotice.For(new SaveFailure(game.DataDir, SaveFailureKind.DiskFull, "full")));
        Rest(game, 1);
        // Makes sure the notice is really up, since Look would find nothing wrong with a card that
        // had not appeared.
        Assert.Contains("could not be saved", game.Get<Label>("NoticeText").Text);
        Look(game, "records notice");
        foreach (var kind in Enum.GetValues<StorageNotice>())
        {
            // Waits out the notice before, which has already been up for a second. Otherwise the
            // new one would queue behind it and the old text would be read.
            Rest(game, NoticeQueue.ShowSeconds);
            game.Engine.Services.Get<NoticeQueue>().Post(StorageNoticeTexts.For(kind));
            Rest(game, 1);
            Assert.Equal(StorageNoticeTexts.For(kind).English, game.Get<Label>("NoticeText").Text);
            Look(game, $"notice {kind}");
        }

        game.Tap("TitleShareButton");
        foreach (var path in game.Platform.TakePendingCaptures()) File.WriteAllText(path, "png");
        Rest(game);
        Look(game, "share sheet");
        game.Tap("ShareCopyButton");
        Rest(game);
        Look(game, "share sheet after copying");
        game.Tap("ShareCloseButton");
        Rest(game);

        bool online = false;
        // The lambda reads the variable at each call, so setting online to true further down
        // restores the connection without a new delegate.
        game.Platform.Reachability = () => online;
        game.Tap("TitleRankingButton");
        Rest(game);
        Look(game, "network error");
        game.Tap("InfoReturnButton");
        Rest(game);
        online = true;

        game.Tap("StartButton");
        Rest(game);
        Look(game, "mode choice");
        game.Tap("ChallengeInfoButton");
        Rest(game);
        Look(game, "mode description");
        game.Tap("NgButton");
        Rest(game);

        game.Tap("KorvelButton");
        Rest(game);
        Look(game, "level choice");
        game.Tap("EasyButton");
        // Long enough for the first question to be open, which AnswerRight needs.
        Rest(game, 6.5);
        PlayKit.AnswerRight(game);
        PlayKit.UntilNextQuestion(game);
        Look(game, "training play with its banner");
        game.Tap("PauseButton");
        Rest(game);
        Look(game, "pause");
        game.Tap("PauseResumeButton");
        Rest(game);

        // Set before training ends, because the walk expects the review prompt over the result and
        // taps it away.
        game.MasterData.ReviewCycle = 0;
        game.Tap("TrainingEndButton");
        Rest(game, 4);
        Look(game, "training result with its sibling card and the review prompt");
        game.Tap("ReviewLaterButton");
        Rest(game);

        game.Tap("TrainingReturnButton");
        // Returning reloads the scene, so the next buttons belong to the new one and must not be
        // tapped earlier.
        Assert.True(ReloadsWithin(game, 3));
        Rest(game);
        game.MasterData.Reviewed = true; // the prompt has had its turn; it would cover the name panel
        game.Tap("ChallengeButton");
        Rest(game);
        game.Tap("NormalButton");
        Rest(game, 6);
        PlayKit.AnswerRight(game);
        Look(game, "challenge play");
        // Nothing more is answered: the challenge runs out by itself, and a Y scale of exactly 1
        // means the retry button has finished growing in.
        Assert.True(game.Host.StepUntil(() => game.Find("ChallengeRetryButton").Transform.LocalScale.Y == 1f, 90));
        Look(game, "challenge result");
        game.Tap("RankingSubmitButton");
        Rest(game);
        Look(game, "name panel");
        // Confirmed with no name typed, which keeps the panel open and brings up its message.
        game.Tap("NameConfirmButton");
        Rest(game);
        Look(game, "name panel with its message");
        // The tap gives the field the focus, so that the typed text goes there.
        game.Tap("NameInputField");
        game.Host.Type("Kiwi");
        game.Tap("NameConfirmButton");
        // The window opens only after the name was sent, so its full scale is waited for, not a
        // fixed time.
        Assert.True(game.Host.StepUntil(() => game.Find("RankingPanel").Transform.LocalScale.X == 1f, 10));
        Rest(game, 1);
        Look(game, "ranking window");
        game.Tap("RankingCloseButton");
        Rest(game);

        // Puts the counter where the following retry brings up the interstitial.
        game.MasterData.AdCount = 2;
        game.Tap("ChallengeRetryButton");
        Rest(game);
        Look(game, "interstitial");

        // Distinct merges equal lines, such as two objects with one name and text at the same
        // stop; the same label at two stops is listed twice.
        Assert.True(_japanese.Count == 0, "Japanese on an English system:\n" + string.Join("\n", _japanese.Distinct()));
    }
}
