using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// On a system that is not Japanese, puts an English rendering under the messages of the information dialog that
/// the game itself sends, while the message keeps its own text. Looks only when the message has changed.
/// </summary>
public sealed class InfoTranslation : Component
{
    public Label? Information;
    public Label? Translation;

    /// <summary>English renderings by the exact message they stand under.</summary>
    public IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal);

    private string? _seen;
    private bool _japanese;

    protected override void Start()
    {
        _japanese = Services.Get<IPlatform>().IsJapanese;
        if (Translation == null) return;
        Translation.Text = string.Empty;
        Translation.Font = FontAsset.Latin;
    }

    protected override void Update()
    {
        if (_japanese || Information == null || Translation == null) return;
        var text = Information.Text;
        if (ReferenceEquals(text, _seen)) return;
        _seen = text;
        Translation.Text = English.TryGetValue(text, out var english) ? english : string.Empty;
    }
}
