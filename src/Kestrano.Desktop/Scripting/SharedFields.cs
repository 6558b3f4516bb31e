using System.Reflection;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// The game's shared record and the question loop's flags by the names a script gives them at run time
/// (<c>MasterData.&lt;Field&gt;</c>, <c>GameMg.&lt;Field&gt;</c>): those fields are chosen by the script's text, so
/// they are read by name, from the engine on screen. What the driver itself needs it reads directly.
/// </summary>
internal static class SharedFields
{
    public const string Master = "MasterData";
    public const string Loop = "GameMg";

    private static readonly FieldInfo[] MasterFields = typeof(MasterData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    // The answer slot's timer sits beside the loop's flags but has a key of its own ("GoButton.ComboTimer").
    private static readonly FieldInfo[] LoopFields = typeof(QuestionFlags).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(QuestionFlags.ComboTimer)).ToArray();

    /// <summary>The fields a script can read under an owner's name, in their declared order; none for another name.</summary>
    public static IReadOnlyList<FieldInfo> Of(string owner) => owner switch
    {
        Master => MasterFields,
        Loop => LoopFields,
        _ => [],
    };

    public static bool Has(string owner, string field) => Of(owner).Any(f => f.Name == field);

    /// <summary>The engine's record or flags; null when the engine has no game configured.</summary>
    public static object? Holder(Engine engine, string owner) => owner switch
    {
        Master => engine.Services.TryGet<MasterData>(),
        Loop => engine.Services.TryGet<QuestionFlags>(),
        _ => null,
    };

    /// <summary>A field's value on the engine; null when the owner or the field does not exist.</summary>
    public static object? Read(Engine engine, string owner, string field)
    {
        if (Holder(engine, owner) is not { } holder) return null;
        foreach (var f in Of(owner))
            if (f.Name == field) return f.GetValue(holder);
        return null;
    }
}
