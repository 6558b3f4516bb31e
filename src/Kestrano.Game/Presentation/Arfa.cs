using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// The combo hint. It holds its label red and fully transparent every frame: the hint was meant to show between
/// quick answers while the clock still ran, but the clock value it waits for is never published, so it stays
/// out of sight.
/// </summary>
public sealed class Arfa : Component
{
    public static readonly Color Hidden = new(1f, 0f, 0f, 0f);

    public Label? text;

    protected override void Start() => Hold();

    protected override void Update() => Hold();

    private void Hold()
    {
        if (text != null) text.Color = Hidden;
    }
}
