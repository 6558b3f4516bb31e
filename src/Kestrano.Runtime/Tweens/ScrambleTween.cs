namespace Kestrano.Runtime;

/// <summary>
/// Scrambles a rich label towards a text: at progress p it shows the first ⌊p·n⌋ characters of the n-character
/// target and random letters and digits for the rest; at the end exactly the target.
/// </summary>
public sealed class ScrambleTween : Tween
{
    public const string ScrambleCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly RichLabel _label;
    private readonly string _text;
    private readonly IRandomSource _random;
    private char[] _buffer = Array.Empty<char>();

    internal ScrambleTween(SceneObject target, RichLabel label, string text, float duration, IRandomSource random) : base(target, duration)
    {
        _label = label;
        _text = text ?? string.Empty;
        _random = random;
    }

    public string TargetText => _text;

    protected override void Capture()
    {
        _buffer = new char[_text.Length];
        _label.RichText = true;
    }

    protected override void Apply(float eased, float raw)
    {
        if (raw >= 1f)
        {
            _label.Text = _text;
            return;
        }
        int n = _text.Length;
        int revealed = Math.Clamp((int)MathF.Floor(raw * n), 0, n);
        for (int i = 0; i < n; i++)
            _buffer[i] = i < revealed ? _text[i] : ScrambleCharacters[_random.Range(0, ScrambleCharacters.Length)];
        _label.Text = new string(_buffer);
    }
}
