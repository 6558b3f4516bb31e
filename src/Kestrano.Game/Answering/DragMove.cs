using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// Lets the player push a tile around while a question is open; on release it glides back. While a press holds
/// the tile it stays under the finger, moving or not: drags arrive only when the pointer moves, so between them
/// the coin is taken out of gravity's hands instead of dropping to the tray floor and jumping back.
/// </summary>
public sealed class DragMove : GameBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Vector3 basePoint;
    private float z = 1f;

    private Rigidbody2D? _body;
    private bool _held;
    private bool _wasKinematic;
    private Tween? _return;

    /// <summary>A press holds the tile now and keeps it where the finger put it.</summary>
    public bool Held => _held;

    protected override void Start() => _body = SceneObject.GetComponent<Rigidbody2D>();

    public void OnPointerDown(PointerEvent e)
    {
        if (e.PressedThisFrame) basePoint = Transform.Position;
        if (GameMg.Move) Hold();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!GameMg.Move) return;
        Transform.Position = Engine.Camera.ScreenToWorld(new Vector3(e.Position.X, e.Position.Y, z));
    }

    public void OnPointerUp(PointerEvent e)
    {
        LetGo();
        ReturnPosition();
    }

    protected override void Update()
    {
        // A held tile stops following once the question closes, and falls as any other.
        if (_held && !GameMg.Move) LetGo();
    }

    private void Hold()
    {
        if (_held) return;
        _held = true;
        // A glide back from an earlier release would pull the tile out from under the finger.
        _return?.Kill();
        _return = null;
        if (_body == null) return;
        _wasKinematic = _body.IsKinematic;
        _body.IsKinematic = true;
        _body.Velocity = Vector2.Zero;
    }

    private void LetGo()
    {
        if (!_held) return;
        _held = false;
        if (_body != null && !SceneObject.IsGone) _body.IsKinematic = _wasKinematic;
    }

    private void ReturnPosition() => _return = SceneObject.TweenMove(basePoint, 0.2f);
}
