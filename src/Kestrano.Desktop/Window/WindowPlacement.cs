using System.Text;
using System.Text.Json;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Where the player left the window: its size and position as a window (kept while full screen, so leaving full
/// screen next time goes back there) and whether it was full screen. Kept in a small JSON file of its own, apart
/// from the game's records.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int MaxSide = 16384;
    private const int MaxCoordinate = 1_000_000;

    /// <summary>How much of the window's top edge must lie on a monitor for the window to be reachable there.</summary>
    public const int GripWidth = 120, GripHeight = 40;

    /// <summary>The placement in a file's text; null with the reason when the text is not one.</summary>
    public static WindowPlacement? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            int? width = Int(root, "width", WindowHost.MinWidth, MaxSide, ref problem);
            int? height = Int(root, "height", WindowHost.MinHeight, MaxSide, ref problem);
            int? x = Int(root, "x", -MaxCoordinate, MaxCoordinate, ref problem);
            int? y = Int(root, "y", -MaxCoordinate, MaxCoordinate, ref problem);
            bool fullscreen = false;
            if (root.TryGetProperty("fullscreen", out var f))
            {
                if (f.ValueKind is JsonValueKind.True or JsonValueKind.False) fullscreen = f.GetBoolean();
                else problem ??= "fullscreen is not true or false";
            }
            if (problem != null) return null;
            if (width == null || height == null) { problem = "width or height is missing"; return null; }
            if ((x == null) != (y == null)) { problem = "only one of x and y is given"; return null; }
            return new WindowPlacement(width.Value, height.Value, x, y, fullscreen);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message.Split('.')[0]})";
            return null;
        }
    }

    private static int? Int(JsonElement root, string name, int min, int max, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
        {
            problem ??= $"{name} is not a whole number from {min} to {max}";
            return null;
        }
        return n;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            if (X is { } x && Y is { } y)
            {
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
            }
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Whether the saved position still puts the window where the player can grab it: a strip of its top edge
    /// lies on one of the monitors there are now. A monitor unplugged since would otherwise leave it out of reach.
    /// </summary>
    public bool IsOnScreen(IEnumerable<ScreenArea> monitors)
    {
        if (X is not { } x || Y is not { } y) return false;
        int gripW = Math.Min(GripWidth, Width), gripH = Math.Min(GripHeight, Height);
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(x + Width, m.X + m.Width) - Math.Max(x, m.X);
            int overlapH = Math.Min(y + gripH, m.Y + m.Height) - Math.Max(y, m.Y);
            if (overlapW >= gripW && overlapH >= gripH) return true;
        }
        return false;
    }
}
