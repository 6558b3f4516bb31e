namespace Kestrano.Game.Platform;

/// <summary>The system clipboard; false when the text could not be put there.</summary>
public interface IClipboard
{
    bool SetText(string text);
}
