using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// On a system that is not Japanese, puts an English rendering under the messages of the information dialog that
/// the game itself sends, below a rule, while the message keeps its own text exactly; the card opens up to make
/// room for it. A Japanese system sees the card with the message alone. Looks only when the message has changed.
/// A message with no rendering (one the game already says in English) stands alone in the middle of the card.
/// </summary>
public sealed class InfoTranslation : Component
{
    /// <summary>The height the card gains for the rule and the rendering.</summary>
    public const float EnglishRoom = 240f;

    public Label? Information;
    public Label? Translation;
    public SceneObject? Rule;
    public SceneObject? Card;
    public SceneObject? Badge;
    public SceneObject[] Buttons = [];

    /// <summary>English renderings by the exact message they stand under.</summary>
    public IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal);

    private string? _seen;
    private bool _japanese;
    private float _raisedY;

    protected override void Start()
    {
        _japanese = Services.Get<IPlatform>().IsJapanese;
        if (Translation == null) return;
        Translation.Text = string.Empty;
        Translation.Font = FontAsset.Latin;
        if (_japanese)
        {
            Translation.SceneObject.SetActive(false);
            Rule?.SetActive(false);
            return;
        }
        if (Card != null) Card.Size += new Vector2(0f, EnglishRoom);
        Shift(Badge, EnglishRoom / 2f);
        Shift(Information?.SceneObject, EnglishRoom / 2f);
        foreach (var button in Buttons) Shift(button, -EnglishRoom / 2f);
        if (Information != null) _raisedY = Information.SceneObject.Transform.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (_japanese || Information == null || Translation == null) return;
        var text = Information.Text;
        if (ReferenceEquals(text, _seen)) return;
        _seen = text;
        bool rendered = English.TryGetValue(text, out var english);
        Translation.Text = rendered ? english! : string.Empty;
        // A message of the game's own is in English already: it stands alone in the middle of the card, no rule.
        Rule?.SetActive(rendered);
        var p = Information.SceneObject.Transform.LocalPosition;
        Information.SceneObject.Transform.LocalPosition = p with { Y = rendered ? _raisedY : _raisedY - EnglishRoom / 2f };
    }

    private static void Shift(SceneObject? o, float dy)
    {
        if (o == null) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = p with { Y = p.Y + dy };
    }
}
