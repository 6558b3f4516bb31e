using System.Reflection;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// Finds the number tiles on the play field by the value their <c>NumberScript</c> carries. An answer looks every
/// frame until the pile is calm, so the look reuses its lists and the member it reads (main thread only).
/// </summary>
internal static class TileFinder
{
    private static readonly List<SceneObject> All = new();
    private static readonly Dictionary<Type, MemberInfo?> NumberOf = new();

    /// <summary>Fills <paramref name="into"/> with the tiles in tree order and their values.</summary>
    public static void Tiles(Scene scene, List<(SceneObject Tile, int Value)> into)
    {
        into.Clear();
        All.Clear();
        scene.CollectObjects(All);
        foreach (var o in All)
        {
            if (o.IsDestroyed || !o.ActiveInScene) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled || Number(c) is not { } member) continue;
                if ((member is PropertyInfo p ? p.GetValue(c) : ((FieldInfo)member).GetValue(c)) is int n) into.Add((o, n));
            }
        }
        All.Clear();
    }

    private static MemberInfo? Number(Component c)
    {
        var t = c.GetType();
        if (NumberOf.TryGetValue(t, out var member)) return member;
        if (t.Name == "NumberScript")
        {
            const BindingFlags instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            member = t.GetProperty("Number", instance) is { GetMethod: not null } p && p.GetIndexParameters().Length == 0 ? p : t.GetField("Number", instance);
        }
        NumberOf[t] = member;
        return member;
    }
}
