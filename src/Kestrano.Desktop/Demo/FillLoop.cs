using Kestrano.Runtime;

namespace Kestrano.Desktop.Demo;

/// <summary>Fills its ring clockwise over two seconds, again and again.</summary>
internal sealed class FillLoop : Component
{
    public ImageWidget? Image;

    protected override void Update()
    {
        if (Image != null) Image.FillAmount = (float)(Time.Time % 2.0 / 2.0);
    }
}
