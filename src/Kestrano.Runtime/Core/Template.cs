namespace Kestrano.Runtime;

/// <summary>
/// An object template registered by resource path ("Prefab/1B"). Instantiating it runs its builder, which
/// makes a fresh object tree in the given scene and returns its root.
/// </summary>
public sealed class Template
{
    public Template(string path, Func<Scene, SceneObject> build)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Path { get; }
    internal Func<Scene, SceneObject> Build { get; }

    public override string ToString() => Path;
}
