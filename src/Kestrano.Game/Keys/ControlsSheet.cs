using System.Text;
using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// The controls sheet (F1 or ?): every key of the screen it was opened on, read from that screen's own bindings
/// so the list cannot drift from what the keys do, and the keys that work everywhere. Opened during play it
/// pauses first, so no clock runs while the player reads.
/// </summary>
public sealed class ControlsSheet : Component
{
    public PanelScript? Panel;
    public Label? Title;
    public Label? Lines;

    /// <summary>The screen whose keys the sheet shows; null while it is closed.</summary>
    public KeyPanel? Screen { get; private set; }

    public bool IsOpen => Panel is { IsShown: true };

    public void Toggle(KeyPanel? top)
    {
        if (IsOpen || (top != null && ReferenceEquals(top.Panel, SceneObject))) { Close(); return; }
        Open(top);
    }

    public void Open(KeyPanel? screen)
    {
        bool ja = Services.Get<IPlatform>().IsJapanese;
        if (screen?.Tiles != null)
            foreach (var b in screen.Bindings)
                if (b.Key == Key.Escape && KeyboardControl.CanPress(b.Button)) { b.Button.Press(); break; }
        Screen = screen;
        if (Title != null) Title.Text = ja ? "キー" : "Keys";
        if (Lines != null) Lines.Text = Describe(screen, ja);
        Panel?.PanelOn();
    }

    public void Close()
    {
        Screen = null;
        Panel?.PanelOff();
    }

    /// <summary>One line per button of the screen (its keys, then its caption), its other keys, then the keys of every screen.</summary>
    public static string Describe(KeyPanel? screen, bool ja)
    {
        var sb = new StringBuilder();
        if (screen != null)
        {
            var done = new List<Button>();
            foreach (var b in screen.Bindings)
            {
                if (done.Contains(b.Button)) continue;
                done.Add(b.Button);
                var keys = new List<string>();
                foreach (var other in screen.Bindings)
                    if (ReferenceEquals(other.Button, b.Button) && !keys.Contains(NameOf(other.Key))) keys.Add(NameOf(other.Key));
                Line(sb, string.Join(" / ", keys), CaptionOf(b.Button, ja));
            }
            foreach (var a in screen.Actions) Line(sb, NameOf(a.Key), ja ? a.Japanese : a.English);
            if (screen.Tiles != null) Line(sb, "1–6", ja ? "コイン（キーキャップの ばんごう）" : "the coins, by the numbers on their keycaps");
        }
        Line(sb, "F11 / Alt+Enter", ja ? "フルスクリーン" : "full screen");
        Line(sb, "F1 / ?", ja ? "この いちらん" : "this list");
        return sb.ToString().TrimEnd('\n');
    }

    private static void Line(StringBuilder sb, string keys, string what) => sb.Append(keys).Append("   ").Append(what).Append('\n');

    public static string NameOf(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>The button's caption as shown, or what an icon-only button (the pause) does.</summary>
    private static string CaptionOf(Button button, bool ja)
    {
        var text = LabelLocalization.CaptionOf(button.SceneObject)?.Text.Replace('\n', ' ').Trim();
        if (!string.IsNullOrEmpty(text)) return text;
        return button.SceneObject.Name switch
        {
            "PauseButton" => ja ? "ポーズ" : "Pause",
            "SettingsButton" => ja ? "せってい" : "Settings",
            var name => name.EndsWith("Button", StringComparison.Ordinal) ? name[..^"Button".Length] : name,
        };
    }
}
