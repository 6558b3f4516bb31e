using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Shows a step image of the combo only while the count is below its number.</summary>
public sealed class ComboMove : GameBehaviour
{
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    public int Number;
    private ImageWidget? image;

    protected override void Start() => image = SceneObject.GetComponent<ImageWidget>();

    protected override void Update()
    {
        if (image != null) image.Color = Cyan.WithAlpha(GameMg.ComboCNT < Number ? 1f : 0f);
    }
}
