using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// Keeps a dialog's confirm button beside its second button while that one shows, and in the middle of the card
/// when it is hidden, so a dialog with one button does not look as if one were missing.
/// </summary>
public sealed class SoleButtonCentre : Component
{
    public SceneObject? Confirm;
    public SceneObject? Second;

    /// <summary>The confirm button's place beside the second button.</summary>
    public float PairedX;

    protected override void Update()
    {
        if (Confirm == null || Second == null) return;
        var s = Second.Transform.LocalScale;
        float x = s.X == 0f || s.Y == 0f || !Second.ActiveSelf ? 0f : PairedX;
        var p = Confirm.Transform.LocalPosition;
        if (p.X != x) Confirm.Transform.LocalPosition = p with { X = x };
    }
}
