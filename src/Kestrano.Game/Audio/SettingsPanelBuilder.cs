using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Audio;

/// <summary>
/// The settings overlay with the music and effect switches, and the gear at the top left of the title that opens
/// it. Each switch is two pills in one place, one for on and one for off; the settings component shows the one
/// that matches its flag.
/// </summary>
public sealed class SettingsPanelBuilder : IPanelBuilder
{
    private static readonly Vector2 SwitchSize = new(260f, 120f);

    private SceneObject? _panel;
    private Button? _soundOn, _soundOff, _effectOn, _effectOff, _close, _opener;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = _panel = ui.Panel("SettingsPanel", ctx.Canvas, Layers.Settings, shown: false, background: Theme.Overlay);
        var card = ui.Card("SettingsCard", panel, Vector2.Zero, new Vector2(860f, 1040f)).SceneObject;

        var title = ui.Label("SettingsTitleText", card, "せってい", new Vector2(0f, 400f), Theme.HeadingSize);
        LabelLocalization.Add(title, "Settings");

        (_soundOn, _soundOff) = Row(ctx, card, "SettingsMusicText", "おんがく", "Music", 220f, "SoundOnButton", "SoundOffButton");
        (_effectOn, _effectOff) = Row(ctx, card, "SettingsEffectText", "こうかおん", "Sound effects", 40f, "EffectOnButton", "EffectOffButton");

        var close = _close = ui.Button("SettingsCloseButton", card, "とじる", new Vector2(0f, -390f), new Vector2(420f, Theme.ButtonHeight), primary: true);
        LabelLocalization.Add(LabelLocalization.CaptionOf(close.SceneObject)!, "Close");

        var opener = _opener = ui.Button("SettingsButton", ctx.Part<ScreenPanels>().Title.SceneObject, "", new Vector2(-430f, 850f), new Vector2(140f, 140f));
        Gear(ui, opener.SceneObject);
    }

    public void Wire(SceneContext ctx)
    {
        var panel = _panel!;
        var settings = panel.AddComponent<SettingScript>();
        settings.SoundOnButton = _soundOn!.SceneObject;
        settings.SoundOffButton = _soundOff!.SceneObject;
        settings.EffectOnButton = _effectOn!.SceneObject;
        settings.EffectOffButton = _effectOff!.SceneObject;
        _soundOn.OnClick(settings.SoundButtonClick);
        _soundOff.OnClick(settings.SoundButtonClick);
        _effectOn.OnClick(settings.EffectButtonClick);
        _effectOff.OnClick(settings.EffectButtonClick);

        var script = panel.RequireComponent<PanelScript>();
        _opener!.OnClick(script.PanelOn);
        _close!.OnClick(script.PanelOff);
    }

    private static (Button On, Button Off) Row(SceneContext ctx, SceneObject card, string labelName, string japanese, string english, float y,
        string onName, string offName)
    {
        var label = ctx.Ui.Label(labelName, card, japanese, new Vector2(-150f, y), Theme.BodySize, size: new Vector2(440f, 90f),
            alignment: TextAlignment.Left);
        LabelLocalization.Add(label, english);
        return (Switch(ctx.Ui, card, onName, on: true, new Vector2(250f, y)), Switch(ctx.Ui, card, offName, on: false, new Vector2(250f, y)));
    }

    /// <summary>A pill with its knob on the right and an accent fill when on, on the left and muted when off.</summary>
    private static Button Switch(UiFactory ui, SceneObject parent, string name, bool on, Vector2 position)
    {
        var button = ui.Button(name, parent, "", position, SwitchSize, primary: on);
        var o = button.SceneObject;
        var pill = o.GetComponent<ImageWidget>()!;
        pill.CornerRadius = SwitchSize.Y / 2f;
        if (!on) pill.Color = Theme.Card;
        float knobX = (SwitchSize.X - SwitchSize.Y) / 2f * (on ? 1f : -1f);
        ui.Image(name + "Knob", o, new Vector2(knobX, 0f), new Vector2(96f, 96f), Theme.Text, ImageShape.Circle);
        ui.Label(name + "Text", o, on ? "ON" : "OFF", new Vector2(-knobX * 0.75f, 0f), Theme.SmallSize,
            on ? Theme.Background : Theme.TextMuted, FontAsset.Latin, new Vector2(140f, 60f));
        return button;
    }

    /// <summary>A gear drawn from shapes: four crossed bars make the teeth, a disc with a hole the wheel.</summary>
    private static void Gear(UiFactory ui, SceneObject parent)
    {
        for (int i = 0; i < 4; i++)
        {
            var tooth = ui.Image("GearTooth" + i, parent, Vector2.Zero, new Vector2(24f, 92f), Theme.Text, ImageShape.RoundedRectangle);
            tooth.CornerRadius = 6f;
            tooth.SceneObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f * i);
        }
        ui.Image("GearWheel", parent, Vector2.Zero, new Vector2(68f, 68f), Theme.Text, ImageShape.Circle);
        ui.Image("GearHole", parent, Vector2.Zero, new Vector2(28f, 28f), Theme.CardLight, ImageShape.Circle);
    }
}
