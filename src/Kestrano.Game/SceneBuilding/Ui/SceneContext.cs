using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>What the panel builders share while they build the scene and then wire it.</summary>
public sealed class SceneContext
{
    public SceneContext(Scene scene, GameContent content)
    {
        Scene = scene;
        Content = content;
        Ui = new UiFactory(scene);
        World = scene.CreateObject("World");
        Canvas = scene.CreateObject("Canvas");
        Canvas.AddComponent<Runtime.Canvas>();
        Canvas.Size = new System.Numerics.Vector2(GameCanvas.Width, GameCanvas.Height);
    }

    public Scene Scene { get; }
    public GameContent Content { get; }
    public UiFactory Ui { get; }

    /// <summary>Root of the play field's world objects (tiles, answer texts, walls).</summary>
    public SceneObject World { get; }

    /// <summary>Root of the user interface.</summary>
    public SceneObject Canvas { get; }

    /// <summary>An object of the scene by name, active or not; a missing one is a wiring error.</summary>
    public SceneObject Require(string name) =>
        Scene.FindAny(name) ?? throw new InvalidOperationException($"The scene has no object named '{name}'.");

    public T Require<T>(string name) where T : class =>
        Require(name).GetComponent<T>() ?? throw new InvalidOperationException($"Object '{name}' has no {typeof(T).Name}.");
}
