/*
 * Checks the form of a key and explains a refusal in words. Shared field names are looked up
 * through SharedFields, but whether a named object or store entry exists is left to StateReader,
 * which answers null for a missing one. The prefixes here and those in StateReader.Read have to
 * change together.
 */
namespace Kestrano.Desktop.Scripting;

/// <summary>The keys a script can read, checked when the script is read.</summary>
internal static class StateKeys
{
    /// <summary>
    /// StateDump writes the properties in this order. A new entry needs its own arm in
    /// StateReader.Audio, or it would read as the playing flag.
    /// </summary>
    public static readonly string[] AudioProperties = ["clip", "volume", "pitch", "loop", "playing"];
    private static readonly string[] ObjectPrefixes = ["text:", "active:", "scale:", "children:"];

    public static bool IsValid(string key, out string why)
    {
        why = "";
        if (key is "state" or "GoButton.ComboTimer") return true;
        if (key.StartsWith("MasterData.", StringComparison.Ordinal))
        {
            var field = key["MasterData.".Length..];
            if (SharedFields.Has(SharedFields.Master, field)) return true;
            why = $"MasterData has no field '{field}'";
            return false;
        }
        if (key.StartsWith("GameMg.", StringComparison.Ordinal))
        {
            var field = key["GameMg.".Length..];
            if (SharedFields.Has(SharedFields.Loop, field)) return true;
            why = $"GameMg has no field '{field}'";
            return false;
        }
        foreach (var p in ObjectPrefixes)
        {
            if (!key.StartsWith(p, StringComparison.Ordinal)) continue;
            if (key.Length > p.Length) return true;
            why = $"{p}NAME needs an object name";
            return false;
        }
        // A bare "store:" fails the length test and ends as an unknown key.
        if (key.StartsWith("store:", StringComparison.Ordinal) && key.Length > "store:".Length) return true;
        foreach (var channel in new[] { "audio:music.", "audio:effect." })
        {
            if (!key.StartsWith(channel, StringComparison.Ordinal)) continue;
            // For "audio:effect.pitch" the part checked is "pitch".
            if (AudioProperties.Contains(key[channel.Length..])) return true;
            why = $"{channel}<{string.Join('|', AudioProperties)}> is the form of an audio key";
            return false;
        }
        why = $"unknown key '{key}'";
        return false;
    }
}
