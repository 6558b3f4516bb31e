using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// Gives a fixed label its English text and font on a system whose language is not Japanese, once, before the
/// label's first frame; the size changes only where one is given.
/// </summary>
public sealed class TextLocalizer : Component
{
    public string englishText = "";

    /// <summary>0 keeps the label's size.</summary>
    public int englishFontSize;

    public FontAsset font = FontAsset.Latin;

    protected override void Start()
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null || Services.Get<IPlatform>().IsJapanese) return;
        label.Text = englishText;
        label.Font = font;
        if (englishFontSize != 0) label.FontSize = englishFontSize;
    }
}
