using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// The binary digit display. Once per game it reveals as many digit places as the level has and shifts the row
/// so that the visible places sit in the middle.
/// </summary>
public sealed class QuestSelect : Component
{
    private SceneObject? Quest000001;
    private SceneObject? Quest000010;
    private SceneObject? Quest000100;
    private SceneObject? Quest001000;
    private SceneObject? Quest010000;
    private SceneObject? Quest100000;

    protected override void Start()
    {
        Quest000001 = Find("Quest1");
        Quest000010 = Find("Quest10");
        Quest000100 = Find("Quest100");
        Quest001000 = Find("Quest1000");
        Quest010000 = Find("Quest10000");
        Quest100000 = Find("Quest100000");
    }

    public void DigitSet(int Level)
    {
        Transform.LocalScale = Vector3.One;
        var p = Transform.LocalPosition;
        float x = Level switch { 0 => -20f, 1 => 0f, 2 => 20f, _ => 40f };
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);

        Show(Quest000001);
        Show(Quest000010);
        Show(Quest000100);
        if (Level == 0) return;
        Show(Quest001000);
        if (Level == 1) return;
        Show(Quest010000);
        if (Level == 2) return;
        Show(Quest100000);
    }

    private static void Show(SceneObject? place)
    {
        if (place != null) place.Transform.LocalScale = new Vector3(1, 1, 0);
    }
}
