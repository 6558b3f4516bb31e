using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// Shows the world part of the play field (tray, answer slot, tiles) only while the play panel is shown. The
/// world is drawn beneath the user interface, so without this the tray would show through the other screens.
/// </summary>
public sealed class PlayFieldSwitch : Component
{
    public SceneObject? Field;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Field == null) return;
        bool shown = Transform.LocalScale.X != 0f;
        if (Field.ActiveSelf != shown) Field.SetActive(shown);
    }
}
