using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrano.Runtime;

/// <summary>Whether a component type has a frame step and a fixed step of its own; found once per type.</summary>
internal static class StepOverrides
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> Cache = new();

    public static (bool Update, bool FixedUpdate) Of(Type type) =>
        Cache.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "FixedUpdate")));

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, binder: null, Type.EmptyTypes, modifiers: null);
            // Only an override of the virtual step is called by the frame; a method that merely hides it is not.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
