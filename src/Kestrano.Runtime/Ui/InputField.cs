namespace Kestrano.Runtime;

/// <summary>
/// A single-line text field. It takes typed text while focused (a press on it focuses it), at most
/// <see cref="MaxLength"/> text elements, and never control characters or line breaks.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = Sanitize(value ?? string.Empty);
    }

    public int MaxLength { get; set; } = 16;

    /// <summary>
    /// The texts the field may hold, when the game has a rule for them: a typed character that would leave the
    /// field holding a text the rule refuses is dropped, the way a control character is.
    /// </summary>
    public Func<string, bool>? Accepts { get; set; }
    public bool IsFocused { get; internal set; }

    /// <summary>The label that shows the text (kept in step by the field).</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Label? Placeholder { get; set; }

    public event Action<string>? Submitted;

    public void Focus() => Engine.Input.Focus(this);

    /// <summary>Gives the focus up, so typed text and keys no longer come here.</summary>
    public void Blur()
    {
        if (IsFocused) Engine.Input.Focus(null);
    }

    /// <summary>
    /// Types text as the keyboard would: control characters and characters <see cref="Accepts"/> refuses are
    /// dropped, and the length is capped.
    /// </summary>
    public void Type(string text)
    {
        var typed = Sanitize(text ?? string.Empty);
        if (Accepts is not { } accepts)
        {
            Text = _text + typed;
        }
        else
        {
            foreach (var rune in typed.EnumerateRunes())
            {
                var candidate = Sanitize(_text + rune.ToString());
                if (candidate.Length > _text.Length && accepts(candidate)) _text = candidate;
            }
        }
        Sync();
    }

    public void Backspace()
    {
        if (_text.Length == 0) return;
        var info = new System.Globalization.StringInfo(_text);
        _text = info.LengthInTextElements <= 1 ? string.Empty : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        Sync();
    }

    internal void Submit() => Submitted?.Invoke(_text);

    private string Sanitize(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var rune in value.EnumerateRunes())
        {
            var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(rune.Value);
            if (cat is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(rune.ToString());
        }
        var s = sb.ToString();
        var info = new System.Globalization.StringInfo(s);
        return info.LengthInTextElements > MaxLength ? info.SubstringByTextElements(0, MaxLength) : s;
    }

    private void Sync()
    {
        if (TextLabel != null) TextLabel.Text = _text;
        if (Placeholder != null) Placeholder.SceneObject.SetActive(_text.Length == 0);
    }

    protected override void Update() => Sync();

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Focus();
}
