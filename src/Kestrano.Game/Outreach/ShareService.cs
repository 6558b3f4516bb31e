using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The desktop has no share sheet of its own, so ours is a panel of the game: it shows the fresh screenshot, the
/// message and the link, and offers to copy them or to open the folder holding the picture.
/// </summary>
public sealed class ShareService : IShareService
{
    public const string SheetName = "ShareSheet";

    private readonly Engine _engine;

    public ShareService(Engine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public void Share(string text, string url, string imagePath)
    {
        var sheet = _engine.Scene.FindAny(SheetName)?.GetComponent<ShareSheet>();
        if (sheet == null)
        {
            _engine.Log.Warn("The scene has no share sheet; nothing was shown.");
            return;
        }
        sheet.Open(text ?? string.Empty, url ?? string.Empty, imagePath ?? string.Empty);
    }
}
