using System.Collections.Immutable;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>Places one of the three sibling-product buttons, drawn at random, on a result screen.</summary>
public static class SiblingButtonPlacer
{
    public static readonly ImmutableArray<string> Paths = ["Prefab/SiblingAButton", "Prefab/SiblingBButton", "Prefab/SiblingCButton"];

    public static readonly Vector3 StartPosition = new(0, 500, 0);

    /// <summary>The template drawn, or null when it is not registered (the screen then goes without it).</summary>
    public static Template? Place(Component screen)
    {
        var path = Paths[screen.Random.Range(0, 3)];
        if (!screen.Engine.Templates.Contains(path))
        {
            screen.Log.Error($"The sibling-product button '{path}' is not registered; the result screen shows none.");
            return null;
        }
        var template = screen.LoadTemplate(path);
        if (template == null) return null;
        var button = screen.Instantiate(template, screen.SceneObject);
        button.Transform.LocalPosition = StartPosition;
        return template;
    }
}
