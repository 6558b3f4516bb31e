using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// A cross over the answer slot for a moment after a wrong tap: the correct answer leaves a ring, so the two are
/// told apart by their shape, not by colour alone. Hidden again before the next tap can come, and at once when a
/// question closes.
/// </summary>
public sealed class WrongMark : GameBehaviour
{
    /// <summary>How long the cross shows (game seconds).</summary>
    public const float ShowSeconds = 0.45f;

    private float _left;

    public bool IsShowing => SceneObject.ActiveSelf;

    public void Show()
    {
        _left = ShowSeconds;
        SceneObject.SetActive(true);
        Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        SceneObject.TweenScale(Vector3.One, 0.12f);
    }

    public void Hide()
    {
        _left = 0f;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    // The cross's object is inactive while hidden, so the count runs on the slot's frame step through Tick.
    internal void Tick(float dt)
    {
        if (_left <= 0f) return;
        _left -= dt;
        if (_left <= 0f || GameMg.Seikai) Hide();
    }
}
