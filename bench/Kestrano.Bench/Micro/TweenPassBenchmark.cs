using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Bench.Micro;

/// <summary>
/// A frame whose work is the tween pass: objects with endless scale, move and alpha tweens (the play field keeps
/// a few dozen alive: tiles growing in, the combo texts, flashing labels) and no component work besides.
/// </summary>
public class TweenPassBenchmark
{
    private Engine _engine = null!;

    [Params(16, 128)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(GameCanvas.Size);
        _engine.RegisterScene("tweens", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Objects; i++)
            {
                var o = scene.CreateObject("Tweened" + i, canvas);
                var label = o.AddComponent<Label>();
                label.Text = "0";
                o.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                o.TweenLocalMove(new Vector3(i, 10, 0), 0.7f).SetLoops(-1, LoopType.Restart);
                label.TweenAlpha(0.2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
            }
        });
        _engine.LoadScene("tweens");
        for (int i = 0; i < 10; i++) _engine.Frame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _engine.Frame(1 / 60.0);
}
