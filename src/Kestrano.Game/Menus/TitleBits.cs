using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The title's row of bits: every so often one of them turns over and changes its value.</summary>
public sealed class TitleBits : Component
{
    public Label[] Bits = Array.Empty<Label>();
    public float Interval = 0.9f;

    private float _wait;

    protected override void Update()
    {
        if (Bits.Length == 0) return;
        _wait += Time.DeltaTime;
        if (_wait < Interval) return;
        _wait = 0f;
        var bit = Bits[Random.Range(0, Bits.Length)];
        bit.Text = bit.Text == "1" ? "0" : "1";
        bit.SceneObject.TweenRotate(new Vector3(360f, 0f, 0f), 0.6f, RotateMode.Beyond360);
    }
}
