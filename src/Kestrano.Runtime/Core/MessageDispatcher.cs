/*
 * Calls methods on components by name through reflection. Send refuses an object already removed
 * from its scene, then walks a copy of its component list and asks Resolve for the method to
 * invoke on each. Resolve fills a static cache shared by all dispatchers, while the scratch list
 * belongs to one dispatcher. Neither the active flag nor Enabled is consulted, so inactive objects
 * answer too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrano.Runtime;

/// <summary>
/// Named messages: run the parameterless method of that name, whatever its access level, on every component of
/// an object. Methods are resolved once per type and name.
/// </summary>
public sealed class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private readonly Engine _engine;
    private readonly List<Component> _scratch = new();

    internal MessageDispatcher(Engine engine) => _engine = engine;

    internal static MethodInfo? Resolve(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            // DeclaredOnly with this walk finds private methods of base classes, which a lookup on
            // the derived type alone would miss; the most derived declaration wins.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    binder: null, types: Type.EmptyTypes, modifiers: null);
                if (m != null) return m;
            }
            // The null is cached as well, so a type without the method is searched once.
            return null;
        });

    /// <summary>Sends <paramref name="method"/> to every component of <paramref name="target"/>; returns how many answered.</summary>
    public int Send(SceneObject target, string method)
    {
        if (target.IsGone)
        {
            _engine.Log.Warn($"Message '{method}' sent to removed object '{target.Name}'.");
            return 0;
        }
        _scratch.Clear();
        // A called method may add components to the target, which would break a foreach over the
        // live list.
        _scratch.AddRange(target.Components);
        int answered = 0;
        foreach (var c in _scratch)
        {
            var m = Resolve(c.GetType(), method);
            if (m == null) continue;
            answered++;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the method's own exception with its stack trace intact; later
                // components then get no call.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        _scratch.Clear();
        if (answered == 0)
        {
            _engine.Log.Error($"No component of '{target.Name}' answers the message '{method}'.");
            if (_engine.Strict) throw new MissingMethodException($"No component of '{target.Name}' answers the message '{method}'.");
        }
        return answered;
    }
}
