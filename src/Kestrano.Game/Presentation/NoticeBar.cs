using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// Draws the notices of the <see cref="NoticeQueue"/>: a card that fades in, stays and fades out on real time,
/// above every panel, and lets every press through to what lies under it, so play never stops for it.
/// </summary>
public sealed class NoticeBar : Component
{
    private const float FadeIn = 0.25f, FadeOut = 0.6f;

    public SceneObject? Card;
    public ImageWidget? Background;
    public Label? Text;

    private NoticeQueue? _queue;
    private Notice? _shown;
    private float _cardAlpha = 1f, _textAlpha = 1f;

    protected override void Start()
    {
        _queue = Services.TryGet<NoticeQueue>();
        if (Background != null) _cardAlpha = Background.Color.A;
        if (Text != null) _textAlpha = Text.Color.A;
        Show(null);
    }

    protected override void Update()
    {
        if (_queue == null) return;
        _queue.Advance(Time.UnscaledDeltaTime);
        var current = _queue.Current;
        if (!ReferenceEquals(current, _shown)) Show(current);
        if (current == null) return;
        float t = _queue.Elapsed;
        float fade = MathF.Min(1f, MathF.Min(t / FadeIn, (NoticeQueue.ShowSeconds - t) / FadeOut));
        fade = MathF.Max(0f, fade);
        if (Background != null) Background.Color = Background.Color with { A = _cardAlpha * fade };
        if (Text != null) Text.Color = Text.Color with { A = _textAlpha * fade };
    }

    private void Show(Notice? notice)
    {
        _shown = notice;
        if (notice != null && Text != null)
        {
            bool japanese = Services.Get<IPlatform>().IsJapanese;
            Text.Text = notice.TextFor(japanese);
            Text.Font = japanese ? FontAsset.Japanese : FontAsset.Latin;
        }
        Card?.SetActive(notice != null);
    }
}
