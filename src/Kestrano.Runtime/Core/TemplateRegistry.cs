namespace Kestrano.Runtime;

/// <summary>Templates by resource path. A path that was never registered is a programming error worth a clear log line.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly bool _strict;

    internal TemplateRegistry(ILog log, bool strict)
    {
        _log = log;
        _strict = strict;
    }

    public Template Register(string path, Func<Scene, SceneObject> build)
    {
        var template = new Template(path, build);
        _templates[path] = template;
        return template;
    }

    public bool Contains(string path) => _templates.ContainsKey(path);

    /// <summary>
    /// The template at <paramref name="path"/>, or null with an error logged when there is none (a strict engine
    /// throws <see cref="KeyNotFoundException"/> after the log line).
    /// </summary>
    public Template? Load(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        _log.Error($"No template is registered at '{path}'.");
        if (_strict) throw new KeyNotFoundException($"No template is registered at '{path}'.");
        return null;
    }
}
