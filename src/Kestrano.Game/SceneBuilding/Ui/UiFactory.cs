/*
 * Creates scene objects, attaches their widgets and gives them the Theme's look, so the panel
 * builders only choose names, places and texts. Each piece starts in Node, which sets parent,
 * position and size; Label and RichLabel go through Text, and BinaryDigit and VerifiedSeal are put
 * together from the smaller pieces. The factory keeps nothing but the scene. Names matter after
 * building, because SceneContext.Require and the localisation of captions find objects by them.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>Builds the scene's user-interface pieces in the game's look. Positions are canvas pixels from the parent's centre, y up.</summary>
public sealed class UiFactory
{
    public UiFactory(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>
    /// A null parent is allowed: RecordsBuilder makes its DataManager object that way. Without a
    /// size the node measures zero by zero, which suits a pure holder such as the notice's root.
    /// </summary>
    public SceneObject Node(string name, SceneObject? parent, Vector2 position = default, Vector2 size = default)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(position, 0);
        o.Size = size;
        return o;
    }

    /// <summary>A full-canvas panel with a <see cref="PanelScript"/>, hidden (x scale 0) unless <paramref name="shown"/>.</summary>
    public SceneObject Panel(string name, SceneObject parent, int layer, bool shown, Color? background = null)
    {
        var o = Node(name, parent, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        o.SortOrder = layer;
        o.AddComponent<PanelScript>();
        // With no background the panel gets no image of its own, only its children.
        if (background is { } bg)
        {
            var img = o.AddComponent<ImageWidget>();
            img.Color = bg;
        }
        // Hiding is done by scale alone; the object is not deactivated here.
        o.Transform.LocalScale = shown ? PanelScript.Shown : PanelScript.Hidden;
        return o;
    }

    /// <summary>A rounded card.</summary>
    public ImageWidget Card(string name, SceneObject parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = Node(name, parent, position, size);
        var img = o.AddComponent<ImageWidget>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = Theme.CornerRadius;
        img.Color = color ?? Theme.Card;
        img.OutlineWidth = 3f;
        img.OutlineColor = Theme.CardBorder;
        return img;
    }

    /// <summary>
    /// A plain decoration. It is taken out of raycasts so that it does not catch presses meant for
    /// what lies under it; Card leaves that setting alone, so its callers decide.
    /// </summary>
    public ImageWidget Image(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var o = Node(name, parent, position, size);
        var img = o.AddComponent<ImageWidget>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = false;
        return img;
    }

    public T Text<T>(string name, SceneObject parent, string text, Vector2 position, float fontSize, Color? color = null,
        FontAsset? font = null, Vector2? size = null, TextAlignment alignment = TextAlignment.Center) where T : Label, new()
    {
        // The default box is 1000 wide and 1.4 times the font size high, so size 50 gives a height
        // of 70. Longer or wrapped text needs its own size.
        var o = Node(name, parent, position, size ?? new Vector2(1000f, fontSize * 1.4f));
        var l = o.AddComponent<T>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Theme.Text;
        l.Font = font ?? FontAsset.Japanese;
        l.Alignment = alignment;
        return l;
    }

    public Label Label(string name, SceneObject parent, string text, Vector2 position, float fontSize, Color? color = null,
        FontAsset? font = null, Vector2? size = null, TextAlignment alignment = TextAlignment.Center) =>
        Text<Label>(name, parent, text, position, fontSize, color, font, size, alignment);

    /// <summary>
    /// A binary digit on its card, in the digits face, coloured as a one or a zero with its card's outline marking
    /// a one (the title's row and the play field's question row).
    /// </summary>
    public Label BinaryDigit(string name, ImageWidget card, string text, float fontSize, Vector2 size)
    {
        // The label starts in the zero colour whatever its text; DigitTint is handed both colours,
        // the label and the card to tint them by digit.
        var digit = Label(name, card.SceneObject, text, Vector2.Zero, fontSize, Theme.DigitZero, FontAsset.Digits, size);
        var tint = digit.SceneObject.AddComponent<DigitTint>();
        tint.Digit = digit;
        tint.Card = card;
        tint.One = Theme.DigitOne;
        tint.Zero = Theme.DigitZero;
        tint.CardOutlineOne = Theme.AccentDark;
        tint.CardOutlineIdle = Theme.CardBorder;
        return digit;
    }

    public RichLabel RichLabel(string name, SceneObject parent, string text, Vector2 position, float fontSize, Color? color = null,
        FontAsset? font = null, Vector2? size = null, TextAlignment alignment = TextAlignment.Center) =>
        Text<RichLabel>(name, parent, text, position, fontSize, color, font, size, alignment);

    /// <summary>A rounded button with a caption label named <paramref name="name"/>Text.</summary>
    public Button Button(string name, SceneObject parent, string caption, Vector2 position, Vector2 size, Action? onClick = null,
        bool primary = false, float fontSize = Theme.BodySize)
    {
        var o = Node(name, parent, position, size);
        var img = o.AddComponent<ImageWidget>();
        img.Shape = ImageShape.RoundedRectangle;
        // A radius above half the height would not fit, so low buttons get fully round ends: a
        // height of 60 gives 30, while 140 keeps the theme's 36.
        img.CornerRadius = MathF.Min(Theme.CornerRadius, size.Y / 2f);
        img.Color = primary ? Theme.Accent : Theme.CardLight;
        img.OutlineWidth = primary ? 0f : 3f;
        img.OutlineColor = Theme.CardBorder;
        var button = o.AddComponent<Button>();
        // Without an action the button is still built, and the caller can attach one to the
        // returned button.
        if (onClick != null) button.OnClick(onClick);
        if (caption.Length > 0)
        {
            // LabelLocalization.CaptionOf looks for this "Text" suffix, so changing it here means
            // changing it there. An empty caption makes no label at all.
            var l = Label(name + "Text", o, caption, Vector2.Zero, fontSize, primary ? Theme.Background : Theme.Text, size: size);
            l.Font = FontAsset.Japanese;
        }
        return button;
    }

    /// <summary>
    /// The small seal of a verified score: a green disc with a check, drawn from two bars.
    /// </summary>
    public SceneObject VerifiedSeal(string name, SceneObject parent, Vector2 position, float diameter)
    {
        var disc = Image(name, parent, position, new Vector2(diameter, diameter), Theme.Good, ImageShape.Circle);
        disc.GradientBottom = Color.Lerp(Theme.Good, Color.FromBytes(0, 0, 0), 0.22f);
        // Bars are 13% of the diameter thick but at least 3, a floor that takes effect below a
        // diameter of about 23.
        float bar = MathF.Max(3f, diameter * 0.13f);
        // Both arms are children of the disc with offsets and lengths in proportion to the
        // diameter, so the check scales and moves with it. At diameter 100 the arms are 34 and 56
        // long.
        var shortArm = Image(name + "CheckShort", disc.SceneObject, new Vector2(-diameter * 0.12f, -diameter * 0.06f),
            new Vector2(bar, diameter * 0.34f), Theme.Background);
        shortArm.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        var longArm = Image(name + "CheckLong", disc.SceneObject, new Vector2(diameter * 0.08f, diameter * 0.02f),
            new Vector2(bar, diameter * 0.56f), Theme.Background);
        // The arms lean opposite ways, and their lower ends overlap to form the corner of the
        // check; changing an angle or length means adjusting the offsets too.
        longArm.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, -40f);
        return disc.SceneObject;
    }
}
