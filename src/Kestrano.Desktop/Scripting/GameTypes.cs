using System.Reflection;
using Kestrano.Game;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// The game's own types by their simple names, for the keys a script names at run time (<c>MasterData.&lt;Field&gt;</c>,
/// <c>GameMg.&lt;Field&gt;</c>): those fields are chosen by the script's text, so they are read by name. What the
/// driver itself needs it calls directly.
/// </summary>
internal static class GameTypes
{
    private static readonly Lazy<Dictionary<string, Type>> ByName = new(() =>
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(KestranoGame).Assembly.GetTypes())
            if (!t.IsNested) map.TryAdd(t.Name, t);
        return map;
    });

    private const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    public static Type? Find(string name) => ByName.Value.GetValueOrDefault(name);

    public static bool HasStatic(Type t, string member) =>
        t.GetField(member, Static) != null || t.GetProperty(member, Static) != null;

    /// <summary>A static field or property; false when the type or the member does not exist.</summary>
    public static bool TryGetStatic(string typeName, string member, out object? value)
    {
        value = null;
        if (Find(typeName) is not { } t) return false;
        if (t.GetField(member, Static) is { } f) { value = f.GetValue(null); return true; }
        if (t.GetProperty(member, Static) is { GetMethod: not null } p) { value = p.GetValue(null); return true; }
        return false;
    }

    public static IEnumerable<FieldInfo> StaticFields(string typeName) =>
        Find(typeName) is { } t ? t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral) : [];
}
