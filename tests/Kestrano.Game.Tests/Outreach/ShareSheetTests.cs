/*
 * Checks the sheet that opens after a share: its picture, message and link, and its copy, folder
 * and close buttons. The nested Sheet class builds a game with the real ShareService but a
 * recording clipboard and folder opener, so the tests can read what was copied or opened. A share
 * only goes through once the pending capture has been written to disk, which the tests do
 * themselves between the tap on the share button and the next frames.
 */
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Outreach;

public class ShareSheetTests
{
    /// <summary>
    /// Owns the game host and disposes of it; the two recorders are public so that tests can
    /// compare their whole lists.
    /// </summary>
    private sealed class Sheet : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly TestClipboard Clipboard = new();
        public readonly TestFolderOpener Folders = new();

        public Sheet(string language = "ja", bool withClipboard = true)
        {
            Game = new GameTestHost(language: language);
            // ShareService needs the engine of the host, so it can only be registered after the
            // host is made.
            Game.Engine.Services.Set<IShareService>(new ShareService(Game.Engine));
            if (withClipboard) Game.Engine.Services.Set<IClipboard>(Clipboard);
            Game.Engine.Services.Set<IFolderOpener>(Folders);
            Game.Platform.CanCapture = true;
        }

        /// <summary>
        /// Read from the label at each call, so it gives the text after the latest tap.
        /// </summary>
        public string Status => Game.Get<Label>("ShareStatusText").Text;

        /// <summary>A title share, with the capture written as the desktop host writes it.</summary>
        public void ShareFromTitle()
        {
            Game.Tap("TitleShareButton");
            // The test platform only lists the paths it was asked to capture. A file with any
            // content will do, as these tests compare the path and not the image.
            foreach (var path in Game.Platform.TakePendingCaptures()) File.WriteAllText(path, "png");
            Game.Advance(0.5);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_sheet_shows_the_fresh_picture_message_and_link_copies_both_opens_the_data_folder_and_closes()
    {
        using var s = new Sheet();
        var game = s.Game;
        Assert.False(game.Get<ShareSheet>("ShareSheet").IsOpen);

        s.ShareFromTitle();

        Assert.True(game.Get<ShareSheet>("ShareSheet").IsOpen);
        var picture = game.Get<PictureWidget>("ShareSheet/SharePicture");
        Assert.Equal(Path.Combine(game.DataDir, "image.png"), picture.PicturePath);
        // Compared after the half second in ShareFromTitle, when the picture has come to rest at
        // its final scale.
        Assert.Equal(ShareSheet.PictureScale, picture.Transform.LocalScale.X, 3);
        Assert.Equal(TitleSocial.Message, game.Get<Label>("ShareMessageText").Text);
        Assert.Equal(game.Content.Settings.TitleShareLink, game.Get<Label>("ShareLinkText").Text);

        game.Tap("ShareCopyButton");
        // A single text is copied, the link following the message with nothing put between them.
        // Comparing the whole list also rules out a second copy.
        Assert.Equal([TitleSocial.Message + game.Content.Settings.TitleShareLink], s.Clipboard.Texts);
        Assert.Equal("コピーしました", s.Status);

        game.Tap("ShareOpenFolderButton");
        Assert.Equal([game.Platform.PersistentDataPath], s.Folders.Opened);

        game.Tap("ShareCloseButton");
        game.Advance(0.3);
        Assert.False(game.Get<ShareSheet>("ShareSheet").IsOpen);
        // Host.Tap reports whether the tap landed, so a closed sheet must leave its button out of
        // reach.
        Assert.False(game.Host.Tap("ShareCopyButton"));
    }

    [Fact]
    public void Every_share_shows_a_new_picture_that_snaps_down_again_so_the_rewritten_file_is_read_anew()
    {
        using var s = new Sheet();
        s.ShareFromTitle();
        // Kept from the first share to show later that this very object is gone.
        var first = s.Game.Find("ShareSheet/SharePicture");
        s.Game.Tap("ShareCloseButton");
        s.Game.Advance(0.3);

        s.Game.Tap("TitleShareButton");
        foreach (var path in s.Game.Platform.TakePendingCaptures()) File.WriteAllText(path, "png");
        // Two frames only: the new picture must be caught while it is still near full size, before
        // it shrinks to PictureScale.
        s.Game.Step(2);
        // The old picture may still be listed as destroyed, so it is filtered out; Single then
        // fails if two live pictures share the frame.
        var second = s.Game.Find("SharePictureFrame").Children.Single(c => c.Name == ShareSheet.PictureName && !c.IsDestroyed);
        Assert.True(second.Transform.LocalScale.X > 0.9f);
        s.Game.Advance(0.3);

        Assert.True(first.IsGone);
        Assert.NotSame(first, second);
        Assert.Equal(ShareSheet.PictureScale, second.Transform.LocalScale.X, 3);
        Assert.Equal(Path.Combine(s.Game.DataDir, "image.png"), second.GetComponent<PictureWidget>()!.PicturePath);
    }

    [Theory]
    [InlineData(true, "en", "Opened the folder")]
    [InlineData(false, "en", "Could not open the folder")]
    [InlineData(false, "ja", "フォルダをひらけませんでした")]
    public void The_folder_button_opens_only_the_games_data_folder(bool inDataFolder, string language, string status)
    {
        using var s = new Sheet(language);
        // This folder really exists, so the refusal cannot come from a missing folder.
        string elsewhere = Directory.CreateTempSubdirectory("kestrano-elsewhere-").FullName;
        try
        {
            string path = inDataFolder ? s.Game.Platform.PersistentDataPath + "/image.png" : Path.Combine(elsewhere, "image.png");
            // Calls the service directly, because the title button gives no choice of the
            // picture's path.
            s.Game.Engine.Services.Get<IShareService>().Share("m", "https://x.example.org", path);
            s.Game.Advance(0.3);

            s.Game.Tap("ShareOpenFolderButton");

            // The folder itself is opened, not the picture's path; for a picture elsewhere the
            // opener must not be called at all.
            Assert.Equal(inDataFolder ? [s.Game.Platform.PersistentDataPath] : Array.Empty<string>(), s.Folders.Opened);
            Assert.Equal(status, s.Status);
            // A failure is said in the failure colour, never in the colour of what worked.
            var sheet = s.Game.Get<ShareSheet>("ShareSheet");
            Assert.NotEqual(sheet.DoneColor, sheet.FailedColor);
            Assert.Equal(inDataFolder ? sheet.DoneColor : sheet.FailedColor, s.Game.Get<Label>("ShareStatusText").Color);
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Fact]
    public void Without_a_clipboard_the_copy_button_says_so()
    {
        // Sheet registers no clipboard here, so the copy has to end in the failure text and
        // colour.
        using var s = new Sheet("en", withClipboard: false);
        s.ShareFromTitle();
        s.Game.Tap("ShareCopyButton");
        Assert.Equal("Could not copy", s.Status);
        Assert.Equal(s.Game.Get<ShareSheet>("ShareSheet").FailedColor, s.Game.Get<Label>("ShareStatusText").Color);
    }
}
