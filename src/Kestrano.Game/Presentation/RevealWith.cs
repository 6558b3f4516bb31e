using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// Keeps a frame out of sight until the first text it holds is made visible, then springs it in, so a card is
/// never seen empty while the screen is still building up. The targets start at zero scale.
/// </summary>
public sealed class RevealWith : Component
{
    public Label? Lead;
    public SceneObject[] Targets = [];

    private bool _revealed;

    protected override void Update()
    {
        if (_revealed || Lead == null || Lead.Color.A <= 0f || !Lead.SceneObject.ActiveInScene) return;
        _revealed = true;
        foreach (var t in Targets) t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }
}
