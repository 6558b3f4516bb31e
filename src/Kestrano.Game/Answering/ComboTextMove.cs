using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Pulses a combo label and shows it only from a given combo count; below it a faint stand-by shows.</summary>
public sealed class ComboTextMove : GameBehaviour
{
    private static readonly Color LightGreen = new(100f / 255f, 1f, 100f / 255f, 1f);
    private const float StandbyAlpha = 100f / 255f;

    public int number;
    public Label? text;
    public Label? Arufa;

    protected override void Start() =>
        SceneObject.TweenScale(new Vector3(0.6f, 0.6f, 0f), 0.5f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Restart);

    protected override void Update()
    {
        bool shown = GameMg.ComboCNT >= number;
        if (text != null) text.Color = LightGreen.WithAlpha(shown ? 1f : 0f);
        if (Arufa != null) Arufa.Color = LightGreen.WithAlpha(shown ? 0f : StandbyAlpha);
    }
}
