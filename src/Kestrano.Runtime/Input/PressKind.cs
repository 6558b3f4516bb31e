using System.Collections.Concurrent;

namespace Kestrano.Runtime;

/// <summary>
/// How a component's type decides whether its object takes presses, found once per type: the hit test asks it of
/// every object of the user interface on every frame, and type tests against four interfaces each time add up.
/// </summary>
internal enum PressKind : byte
{
    Never,
    Always,
    ImageWhenRaycastTarget,
    LabelWhenRaycastTarget,
}

internal static class PressKinds
{
    private static readonly ConcurrentDictionary<Type, PressKind> Cache = new();

    public static PressKind Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        if (typeof(Button).IsAssignableFrom(t) || typeof(InputField).IsAssignableFrom(t)
            || typeof(IPointerDownHandler).IsAssignableFrom(t) || typeof(IPointerUpHandler).IsAssignableFrom(t)
            || typeof(IDragHandler).IsAssignableFrom(t) || typeof(IPointerClickHandler).IsAssignableFrom(t))
            return PressKind.Always;
        if (typeof(ImageWidget).IsAssignableFrom(t)) return PressKind.ImageWhenRaycastTarget;
        if (typeof(Label).IsAssignableFrom(t)) return PressKind.LabelWhenRaycastTarget;
        return PressKind.Never;
    });
}
