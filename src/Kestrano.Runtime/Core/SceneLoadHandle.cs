namespace Kestrano.Runtime;

/// <summary>A background scene load; <see cref="IsDone"/> turns true once the new scene has replaced the old one.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal long RequestedFrame { get; }
    public bool IsDone { get; internal set; }
}
