/*
 * Grows the image's fill by frame time, then shows Full and makes the image transparent; once Loop
 * is set from outside, as MaruLoop does, MaruReset empties the ring and switches both objects off.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Fills its image in a quarter of a second and then hands over to the full image.</summary>
public sealed class FIllAmountScript : Component
{
    private static readonly Color ResetColor = new(1f, 1f, 1f, 200f / 255f);

    public SceneObject? Full;
    public bool Loop;

    private ImageWidget? image;

    protected override void Start() => image = SceneObject.GetComponent<ImageWidget>();

    protected override void Update()
    {
        if (image == null) return;
        image.FillAmount += Time.DeltaTime * 4f;
        // Stays true until MaruReset empties the fill, so these lines repeat on each frame.
        if (image.FillAmount >= 1f)
        {
            Full?.SetActive(true);
            image.Color = Color.Clear;
        }
        if (Loop) Invoke(nameof(MaruReset), 0f);
    }

    private void MaruReset()
    {
        if (image != null)
        {
            image.FillAmount = 0f;
            image.Color = ResetColor;
        }
        Full?.SetActive(false);
        // Left set, it would trigger another reset as soon as the object ran again.
        Loop = false;
        SceneObject.SetActive(false);
    }
}
