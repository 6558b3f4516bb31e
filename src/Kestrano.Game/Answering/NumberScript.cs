/*
 * Start finds the slot on the object named Answer; a tap hands it this tile's number and retires
 * the tile, right or wrong.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Turns a tap on a tile into an answer, then pops the tile and removes it.</summary>
public sealed class NumberScript : GameBehaviour, IPointerClickHandler
{
    private SceneObject? Answer;
    private GoButton? _GoButton;
    private CircleCollider2D? _collider;

    public int Number;

    protected override void Start()
    {
        Answer = Find("Answer");
        _GoButton = Answer?.GetComponent<GoButton>();
        _collider = SceneObject.GetComponent<CircleCollider2D>();
    }

    public void OnClick()
    {
        // A correct answer clears this flag inside AnswerSet, so later taps do nothing until the
        // next question opens.
        if (!GameMg.Move) return;
        Services.TryGet<IPlayRecorder>()?.Tapped(Number);
        _GoButton?.AnswerSet(Number);
        if (_collider != null) _collider.ColliderEnabled = false;
        var s = Transform.LocalScale;
        var tile = SceneObject;
        // Scale 0.5 swells to 1.5 in 0.1 s of unscaled time; only then is the tile destroyed.
        tile.TweenScale(new Vector3(3 * s.X, 3 * s.Y, 0), 0.1f).SetUnscaled().OnComplete(() => Destroy(tile));
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => OnClick();
}
