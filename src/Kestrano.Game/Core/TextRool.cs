using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>Gives a digit label one full turn about its horizontal axis as it rolls into view.</summary>
public sealed class TextRool : Component
{
    public void Rool() => SceneObject.TweenRotate(new Vector3(360f, 0f, 0f), 0.4f, RotateMode.Beyond360);
}
