using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// Gives a fixed label its English text and font on a system whose language is not Japanese, once, before the
/// label's first frame; the size changes only where one is given. A label made in the middle of a frame (a card a
/// result screen places) is drawn at the end of that frame, before any first-frame step, so the text is put in as
/// soon as the label is created, when its English is already known, and at the first-frame step otherwise.
/// </summary>
public sealed class TextLocalizer : Component
{
    public string englishText = "";

    /// <summary>0 keeps the label's size.</summary>
    public int englishFontSize;

    public FontAsset font = FontAsset.Latin;

    private bool _done;

    protected override void Awake()
    {
        if (englishText.Length > 0) Localise();
    }

    protected override void Start() => Localise();

    private void Localise()
    {
        if (_done) return;
        _done = true;
        var label = SceneObject.GetComponent<Label>();
        if (label == null || Services.Get<IPlatform>().IsJapanese) return;
        label.Text = englishText;
        label.Font = font;
        if (englishFontSize != 0) label.FontSize = englishFontSize;
    }
}
