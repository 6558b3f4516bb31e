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

    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>
    /// Hands what a builder made to the builders that wire to it, as one typed part (its screen's components and
    /// objects), so that they reach it by type instead of by name. One part of each kind per scene.
    /// </summary>
    public void Publish<T>(T part) where T : class
    {
        ArgumentNullException.ThrowIfNull(part);
        if (!_parts.TryAdd(typeof(T), part)) throw new InvalidOperationException($"The scene has a {typeof(T).Name} already.");
    }

    /// <summary>The part another builder published; one not made yet is a wiring error (a builder out of order).</summary>
    public T Part<T>() where T : class =>
        _parts.TryGetValue(typeof(T), out var part) ? (T)part : throw new InvalidOperationException($"No builder has made the scene's {typeof(T).Name}.");
}
