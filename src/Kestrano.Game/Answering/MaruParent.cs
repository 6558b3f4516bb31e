/*
 * Clones the mark template under this object when the answer slot judges a value correct; MaruLoop
 * reaches the marks as this object's children.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Leaves a circle mark for every correct answer; the marks pile up at one place.</summary>
public sealed class MaruParent : Component
{
    public Template? MaruTemplate;
    public SceneObject? Maru;

    internal void MaruInst()
    {
        if (MaruTemplate == null) return;
        var p = Transform.Position;
        var mark = Instantiate(MaruTemplate, new Vector3(p.X + 6f, p.Y - 12f, 0f), new Vector3(0f, 0f, -45f));
        Maru = mark;
        // Without keepWorld the numbers above become local: a spawner at (0, 0) gets its mark at
        // (6, -12) in its own space.
        mark.SetParent(SceneObject, keepWorld: false);
    }

    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept though nothing calls it.")]
    private void MaruReset()
    {
        if (Maru != null) Destroy(Maru);
    }
}
