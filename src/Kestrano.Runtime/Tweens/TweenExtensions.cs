/*
 * Builds tweens bound to a scene object and hands them to the tween manager of that object's
 * engine, which advances them from then on. The tween is returned so that the fluent setters can
 * be chained; if its object is already gone or destroyed, it comes back killed and does nothing.
 */
using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>Starting tweens from the objects and elements they animate.</summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this SceneObject obj, Vector3 to, float duration) =>
        obj.Engine.Tweens.Add(new VectorTween(obj, VectorProperty.LocalScale, to, duration));

    public static Tween TweenMove(this SceneObject obj, Vector3 to, float duration) =>
        obj.Engine.Tweens.Add(new VectorTween(obj, VectorProperty.Position, to, duration));

    public static Tween TweenLocalMove(this SceneObject obj, Vector3 to, float duration) =>
        obj.Engine.Tweens.Add(new VectorTween(obj, VectorProperty.LocalPosition, to, duration));

    public static Tween TweenRotate(this SceneObject obj, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        obj.Engine.Tweens.Add(new VectorTween(obj, VectorProperty.LocalRotation, toEuler, duration, mode));

    /// <summary>
    /// T must be a component as well as coloured, because the component supplies the engine and the
    /// scene object.
    /// </summary>
    public static Tween TweenAlpha<T>(this T element, float to, float duration) where T : Component, IColored =>
        element.Engine.Tweens.Add(new AlphaTween(element.SceneObject, element, to, duration));

    /// <summary>
    /// The getter runs once, at the first update rather than here; the setter runs on each update
    /// until the tween ends or obj is gone.
    /// </summary>
    public static Tween TweenFloat(this SceneObject obj, Func<float> get, Action<float> set, float to, float duration) =>
        obj.Engine.Tweens.Add(new FloatTween(obj, get, set, to, duration));

    /// <summary>Scrambles the label to <paramref name="text"/> over <paramref name="duration"/> seconds with a linear ease.</summary>
    public static Tween TweenScramble(this RichLabel label, string text, float duration) =>
        label.Engine.Tweens.Add(new ScrambleTween(label.SceneObject, label, text, duration, label.Engine.Random)).SetEase(Ease.Linear);
}
