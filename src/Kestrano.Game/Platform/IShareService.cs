namespace Kestrano.Game.Platform;

/// <summary>The share sheet: a message, a link and the path of an image file. Nothing comes back.</summary>
public interface IShareService
{
    void Share(string text, string url, string imagePath);
}
