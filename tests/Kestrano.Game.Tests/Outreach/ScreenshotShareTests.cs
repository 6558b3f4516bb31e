/*
 * Checks the path from a share button to the share service: a tap requests a screen capture, the
 * share waits for the picture file, and only then are message, link and path handed over. The
 * tests play the desktop host's part, so the moment WriteCaptures runs decides when the wait can
 * end. Show brings up the screen a button lives on and has to run before the tap. Finished shares
 * are read from the host's recorded list, and abandoned ones from the log.
 */
using System.Numerics;
using Kestrano.Game.Outreach;
using Kestrano.Game.Tests.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Outreach;

public class ScreenshotShareTests
{
    /// <summary>What the desktop host does after drawing: writes every requested capture.</summary>
    private static void WriteCaptures(GameTestHost game, string content = "new")
    {
        foreach (var path in game.Platform.TakePendingCaptures()) File.WriteAllText(path, content);
    }

    private static string ImagePath(GameTestHost game) => game.Platform.PersistentDataPath + "/image.png";

    /// <summary>Brings the screen of the button to the front, as the flow would.</summary>
    private static void Show(GameTestHost game, string button)
    {
        // The play screen needs only this call. The next check returns for it and for the title
        // button, so the challenge result below is built for ResultShareButton alone.
        if (button == "ShareButton") ResultScreens.ShowPlay(game);
        if (button != "ResultShareButton") return;
        game.Step();
        ResultScreens.StartChallengeResult(game, level: 0, answers: 3);
        Assert.True(game.Host.StepUntil(() => game.Find(button).Transform.LocalScale == Vector3.One, 20));
    }

    [Theory]
    [InlineData("TitleShareButton")]
    [InlineData("ShareButton")]
    [InlineData("ResultShareButton")]
    public void A_share_deletes_the_old_picture_waits_for_the_new_one_and_hands_message_link_and_path_over(string button)
    {
        using var game = new GameTestHost();
        game.Platform.CanCapture = true;
        Show(game, button);
        bool title = button == "TitleShareButton";
        string path = ImagePath(game);
        // An old picture left in place could pass for the new capture, so its deletion is checked
        // right after the tap, before any frame runs.
        File.WriteAllText(path, "old");

        game.Tap(button);
        Assert.False(File.Exists(path));
        Assert.Equal([Path.Combine(game.DataDir, "image.png")], game.Platform.PendingCaptures);
        game.Step(5);
        Assert.Empty(game.Share.Shares);

        WriteCaptures(game);
        game.Step();

        var settings = game.Content.Settings;
        var expected = title ? (TitleSocial.Message, settings.TitleShareLink) : (Social.Message, settings.GameShareLink);
        var share = Assert.Single(game.Share.Shares);
        Assert.Equal((expected.Item1, expected.Item2, path), share);
        Assert.Equal("new", File.ReadAllText(share.ImagePath));
    }

    [Fact]
    public void A_second_press_while_waiting_is_ignored_and_the_wait_gives_up_after_ten_seconds_with_one_line()
    {
        using var game = new GameTestHost();
        game.Platform.CanCapture = true;

        game.Tap("TitleShareButton");
        game.Advance(5);
        game.Tap("TitleShareButton");
        Assert.Single(game.Platform.PendingCaptures);

        // 5 + 4.9 puts the clock at 9.9 seconds after the first press, just short of the limit,
        // and 0.2 more makes 10.1. The press at 5 seconds must therefore not restart the wait.
        game.Advance(4.9);
        Assert.Empty(GiveUpLines(game));
        game.Advance(0.2);
        Assert.Single(GiveUpLines(game));
        game.Advance(5);
        Assert.Single(GiveUpLines(game));
        Assert.Empty(game.Share.Shares);

        game.Tap("TitleShareButton");
        Assert.Equal(2, game.Platform.PendingCaptures.Count);
        WriteCaptures(game);
        game.Step();
        Assert.Single(game.Share.Shares);
    }

    private static List<LogEntry> GiveUpLines(GameTestHost game) =>
        game.Log.Entries.Where(e => e.Message.Contains("nothing was shared", StringComparison.Ordinal)).ToList();
}
