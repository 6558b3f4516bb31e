using System.Diagnostics.CodeAnalysis;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// Stands behind the reset confirmation. It erases nothing: the only thing it can do is remove its own object,
/// and nothing in the game asks it to.
/// </summary>
public sealed class HiScoreReset : Component
{
    protected override void Start() { }

    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept though nothing calls it.")]
    private void ThisDestroy() => Destroy(SceneObject);
}
