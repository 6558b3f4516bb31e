using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Lets the player push a tile around while a question is open; on release it glides back.</summary>
public sealed class DragMove : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Vector3 basePoint;
    private float z = 1f;

    public void OnPointerDown(PointerEvent e)
    {
        if (e.PressedThisFrame) basePoint = Transform.Position;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!GameMg.Move) return;
        Transform.Position = Engine.Camera.ScreenToWorld(new Vector3(e.Position.X, e.Position.Y, z));
    }

    public void OnPointerUp(PointerEvent e) => ReturnPosition();

    private void ReturnPosition() => SceneObject.TweenMove(basePoint, 0.2f);
}
