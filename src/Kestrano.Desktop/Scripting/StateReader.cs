/*
 * Turns a key into text by matching its prefix and asking the engine on screen or the key-value
 * store. Null means that there is no value, be it a missing object, player, field or store entry.
 * Audio, State and Format are static because StateDump uses them too, the first two returning
 * typed values and Format making text that does not vary with the system's culture.
 */
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>Reads the values of the script's keys from the running game, as text (<c>null</c> when unset).</summary>
internal sealed class StateReader
{
    /// <summary>
    /// Passed as GetString's default in StoreValue, where getting it back means that no string was
    /// found.
    /// </summary>
    private const string NoString = "\u0000";
    private readonly Engine _engine;
    private readonly IKeyValueStore _store;

    public StateReader(Engine engine, IKeyValueStore store)
    {
        _engine = engine;
        _store = store;
    }

    /// <summary>
    /// Shown is fetched anew on each call, so the reader follows a change of the engine on screen.
    /// A key that matches nothing gives null, not an error.
    /// </summary>
    public string? Read(string key)
    {
        var shown = _engine.Shown;
        if (key == "state") return Format(State(shown));
        if (key == "GoButton.ComboTimer") return Format(shown.Services.TryGet<QuestionFlags>()?.ComboTimer);
        if (key.StartsWith("MasterData.", StringComparison.Ordinal)) return Format(SharedFields.Read(shown, SharedFields.Master, key["MasterData.".Length..]));
        if (key.StartsWith("GameMg.", StringComparison.Ordinal)) return Format(SharedFields.Read(shown, SharedFields.Loop, key["GameMg.".Length..]));
        // The slice starts at the prefix's length, here and in the lines below: "children:Pile"
        // cut at 9 leaves "Pile".
        if (key.StartsWith("text:", StringComparison.Ordinal)) return ObjectNamed(key[5..]) is { } t ? TextOf(t) : null;
        if (key.StartsWith("active:", StringComparison.Ordinal)) return ObjectNamed(key[7..]) is { } a ? Format(a.ActiveInScene) : null;
        if (key.StartsWith("scale:", StringComparison.Ordinal)) return ObjectNamed(key[6..]) is { } s ? FormatScale(s.Transform.LocalScale) : null;
        if (key.StartsWith("children:", StringComparison.Ordinal)) return ObjectNamed(key[9..]) is { } c ? Format(LiveChildren(c)) : null;
        if (key.StartsWith("store:", StringComparison.Ordinal)) return StoreValue(key[6..]);
        if (key.StartsWith("audio:music.", StringComparison.Ordinal)) return Format(Audio(shown, "music", key["audio:music.".Length..]));
        if (key.StartsWith("audio:effect.", StringComparison.Ordinal)) return Format(Audio(shown, "effect", key["audio:effect.".Length..]));
        return null;
    }

    /// <summary>A property of the music player ("music") or the effect player ("effect"), typed; null without the player.</summary>
    public static object? Audio(Engine engine, string channel, string property)
    {
        var (player, clip) = channel == "music"
            ? (engine.SoundManager?.Player, engine.SoundManager?.CurrentClipField())
            : (engine.EfectSound?.Player, engine.EfectSound?.CurrentClipField());
        // Without a player even the clip reads as null.
        if (player == null) return null;
        // The last arm takes any property not named above it, and a paused player counts as not
        // playing.
        return property switch
        {
            "clip" => clip,
            "volume" => player.Volume,
            "pitch" => player.Pitch,
            "loop" => player.Loop,
            _ => player.IsPlaying && !player.IsPaused,
        };
    }

    /// <summary>The flow's state, or null before the scene has its <see cref="GameManager"/>.</summary>
    public static object? State(Engine engine) => engine.GameManager?.CurrentState;

    /// <summary>A name, or a path "A/B" walked down from the first object named A; active objects come first.</summary>
    public SceneObject? ObjectNamed(string nameOrPath)
    {
        var scene = _engine.Shown.Scene;
        // A path gets no second try through FindAny, unlike a plain name.
        if (nameOrPath.Contains('/')) return scene.FindPath(nameOrPath);
        return scene.Find(nameOrPath) ?? scene.FindAny(nameOrPath);
    }

    /// <summary>
    /// The object's own label wins over its input field, and a label found through its children is
    /// the last resort.
    /// </summary>
    public static string? TextOf(SceneObject o)
    {
        if (o.GetComponent<Label>() is { } l) return l.Text;
        if (o.GetComponent<InputField>() is { } f) return f.Text;
        return o.GetComponentInChildren<Label>()?.Text;
    }

    public static int LiveChildren(SceneObject o)
    {
        int n = 0;
        foreach (var c in o.Children)
            if (!c.IsDestroyed && !c.IsGone) n++;
        return n;
    }

    private string? StoreValue(string key)
    {
        if (!_store.HasKey(key)) return null;
        var s = _store.GetString(key, NoString);
        // A key that exists but yields no string is read as an integer instead.
        return s != NoString ? s : Format(_store.GetInt(key));
    }

    /// <summary>
    /// A scale of (1, 0.5, 0) becomes "1,0.5,0".
    /// </summary>
    public static string FormatScale(Vector3 v) => $"{Round(v.X)},{Round(v.Y)},{Round(v.Z)}";

    private static string Round(float f)
    {
        // Halves go away from zero: 1.0625 gives 1.063, where the default rounding would give
        // 1.062.
        var r = Math.Round((double)f, 3, MidpointRounding.AwayFromZero);
        // Negative zero compares equal to 0, so a value such as -0.0004, rounded to -0, is
        // replaced by plain zero here.
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Enums are kept out of the IFormattable arm and give their name through ToString. Floats are
    /// not rounded here, so a third reads as 0.33333334 while StateDump writes 0.3333.
    /// </summary>
    public static string? Format(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable x and not Enum => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
