/*
 * Serializes the state of an engine to indented JSON in one pass. The writer only moves forward,
 * so the order of statements in Write is the order of the document. Frame, time and panels come
 * from the engine passed in, while the flow state, shared fields, timer and audio come from its
 * Shown engine. SharedFields and StateReader supply typed values, and WriteValue picks the JSON
 * type for each.
 */
using System.Text.Json;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>The state a script can read, as one JSON document.</summary>
internal static class StateDump
{
    public static string Write(Engine engine)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer; read
        // any earlier, the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("time", Math.Round(engine.Time.Time, 4));
            var shown = engine.Shown;
            WriteValue(w, "state", StateReader.State(shown));
            foreach (var owner in new[] { SharedFields.Master, SharedFields.Loop })
            {
                w.WriteStartObject(owner);
                var holder = SharedFields.Holder(shown, owner);
                // Without a holder each field is still written, as null, so the document keeps the
                // same keys.
                foreach (var f in SharedFields.Of(owner)) WriteValue(w, f.Name, holder == null ? null : f.GetValue(holder));
                w.WriteEndObject();
            }
            w.WriteStartObject("GoButton");
            WriteValue(w, "ComboTimer", shown.Services.TryGet<QuestionFlags>()?.ComboTimer);
            w.WriteEndObject();
            w.WriteStartObject("audio");
            foreach (var channel in new[] { "music", "effect" })
            {
                w.WriteStartObject(channel);
                foreach (var p in StateKeys.AudioProperties) WriteValue(w, p, StateReader.Audio(shown, channel, p));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("shownPanels");
            foreach (var name in ShownPanels(engine.Scene)) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Panels are shown and hidden by scale: the ones on screen now.</summary>
    private static IEnumerable<string> ShownPanels(Scene scene)
    {
        var all = new List<SceneObject>();
        scene.CollectObjects(all);
        foreach (var o in all)
        {
            if (!o.ActiveInScene) continue;
            // A zero X or Y scale hides a panel, and Z is not looked at. The break keeps an object
            // with two PanelScripts from being listed twice.
            foreach (var c in o.Components)
                if (c is PanelScript && o.Transform.LocalScale.X != 0f && o.Transform.LocalScale.Y != 0f) { yield return o.Name; break; }
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            // JSON has no NaN or infinity and WriteNumber throws on them, so they fall through to
            // the default case and become text.
            case float f when float.IsFinite(f): w.WriteNumber(name, Math.Round((double)f, 4)); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, Math.Round(d, 4)); break;
            case string s: w.WriteString(name, s); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            // Must stay below the string case, since a string is itself a sequence of characters.
            case System.Collections.IEnumerable seq:
                w.WriteStartArray(name);
                foreach (var item in seq) w.WriteStringValue(StateReader.Format(item) ?? "null");
                w.WriteEndArray();
                break;
            default: w.WriteString(name, StateReader.Format(value)); break;
        }
    }
}
