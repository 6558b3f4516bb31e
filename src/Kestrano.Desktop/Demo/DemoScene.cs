/*
 * Registers and builds a demonstration scene in two trees: a world measured in world units and a
 * canvas measured in canvas units. Register gives the engine the Build method under Name, and
 * Build then creates objects parent first, since children are placed relative to their parent. The
 * Image and Text helpers create an object, place it and set up its widget; Build adds whatever
 * differs from their defaults. Once built, the scene moves by tweens, by the FillLoop on the ring
 * and by the button's click handler.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Demo;

/// <summary>
/// A small scene that shows every piece of the host at work: Japanese and Latin text, rich-text colours, a coin
/// tile in the world, a button with its states, a fill and tweens. Started with the developer switch --demo.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    private static readonly Color Navy = Color.FromBytes(13, 22, 40);
    private static readonly Color NavyBottom = Color.FromBytes(8, 13, 26);
    private static readonly Color Card = Color.FromBytes(28, 42, 68);
    private static readonly Color Border = Color.FromBytes(62, 84, 124);
    private static readonly Color Accent = Color.FromBytes(255, 181, 71);
    private static readonly Color Coin = Color.FromBytes(52, 112, 200);

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    private static void Build(Scene scene)
    {
        // The two roots use different scales. Sizes under the world are in world units, so the
        // ground divides the canvas size by PixelsPerUnit, while positions and sizes under the
        // canvas are canvas units, used as they are.
        var world = scene.CreateObject("World");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Size = scene.Engine.CanvasSize;

        // The ground lies in the world, behind the tile: the user interface is drawn above the world.
        var bg = Image(scene, "Background", world, Vector2.Zero, scene.Engine.CanvasSize / Camera.PixelsPerUnit, Navy);
        bg.GradientBottom = NavyBottom;
        bg.SceneObject.SortOrder = -1;

        Text(scene, "DemoTitle", canvas, "KESTRANO", new Vector2(0, 760), 120, Color.White, FontAsset.Latin);
        Text(scene, "DemoJapanese", canvas, "二進数をすばやく読もう！", new Vector2(0, 620), 64, Color.White, FontAsset.Japanese);
        // The digits read 101101, which is 32 + 8 + 4 + 1 = 45, the number on the coin tile below.
        // The tags colour the ones with the same value as Accent (ffb547 is 255, 181, 71), written
        // out in the text, so a change of Accent must be repeated here; zeros take the label's own
        // colour.
        var digits = Text<RichLabel>(scene, "DemoDigits", canvas, "<color=#ffb547>1</color>0<color=#ffb547>11</color>0<color=#ffb547>1</color>",
            new Vector2(0, 420), 200, Color.FromBytes(96, 114, 146), FontAsset.Digits);

        var card = Image(scene, "DemoCard", canvas, new Vector2(0, 120), new Vector2(900, 300), Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 36;
        card.OutlineWidth = 3;
        card.OutlineColor = Border;
        // A child of the card, so it moves with it. Its box of 820 by 260 is smaller than the
        // card's 900 by 300, which keeps wrapped lines off the outline.
        var wrap = Text(scene, "DemoWrap", card.SceneObject,
            "ひらがな・カタカナ・漢字が日本語のフォントで描かれ、長い文は枠の幅で折り返します。Latin text wraps at spaces too.",
            Vector2.Zero, 44, Color.FromBytes(240, 244, 250), FontAsset.Japanese, new Vector2(820, 260));
        wrap.WordWrap = true;

        var ring = Image(scene, "DemoRing", canvas, new Vector2(300, -200), new Vector2(180, 180), Color.FromBytes(229, 72, 77), ImageShape.Ring);
        ring.CornerRadius = 22;
        ring.FillMethod = FillMethod.Radial;
        // FillLoop does nothing until it is given its image. It then sets the fill from the clock
        // in each update: half a second into a two-second turn gives 0.25.
        ring.SceneObject.AddComponent<FillLoop>().Image = ring;

        var fieldBox = Image(scene, "DemoField", canvas, new Vector2(0, -380), new Vector2(700, 110), Color.FromBytes(12, 18, 34), ImageShape.RoundedRectangle);
        fieldBox.CornerRadius = 24;
        fieldBox.OutlineWidth = 3;
        fieldBox.OutlineColor = Accent;
        // The Image helper switches this off, so a widget that is to receive the pointer must
        // switch it on again, as the button below does.
        fieldBox.RaycastTarget = true;
        var field = fieldBox.SceneObject.AddComponent<InputField>();
        // The typed text and the placeholder share parent, position, box, size and alignment, so
        // that one appears exactly where the other does. Change them together.
        field.TextLabel = Text(scene, "DemoFieldText", fieldBox.SceneObject, "", Vector2.Zero, 48, Color.White, FontAsset.Japanese, new Vector2(640, 80));
        field.TextLabel.Alignment = TextAlignment.Left;
        field.Placeholder = Text(scene, "DemoFieldPlaceholder", fieldBox.SceneObject, "なまえ / name", Vector2.Zero, 48, Color.FromBytes(96, 114, 146), FontAsset.Japanese, new Vector2(640, 80));
        field.Placeholder.Alignment = TextAlignment.Left;

        var button = Image(scene, "DemoButton", canvas, new Vector2(0, -560), new Vector2(600, 140), Accent, ImageShape.RoundedRectangle);
        button.CornerRadius = 36;
        button.RaycastTarget = true;
        var b = button.SceneObject.AddComponent<Button>();
        Text(scene, "DemoButtonText", button.SceneObject, "スタート Start", Vector2.Zero, 56, Navy, FontAsset.Japanese);

        // The tile hangs under the world, so its numbers are world units: a side of 1.6, an
        // outline of 0.08 and a font size of 0.8 are small only beside the canvas values.
        var tile = scene.CreateObject("DemoTile", world);
        tile.Transform.LocalPosition = new Vector3(-2.6f, -2f, 0);
        tile.Size = new Vector2(1.6f, 1.6f);
        var coin = tile.AddComponent<ImageWidget>();
        coin.Shape = ImageShape.Circle;
        coin.Color = Coin;
        coin.OutlineWidth = 0.08f;
        coin.OutlineColor = Color.FromBytes(130, 180, 255);
        // Half of the tile's 1.6 side, so the area that can be hit matches the drawn circle. It
        // must follow any change of the size.
        tile.AddComponent<CircleCollider2D>().Radius = 0.8f;
        var value = scene.CreateObject("DemoTileText", tile);
        value.Size = new Vector2(1.6f, 1.6f);
        var vl = value.AddComponent<Label>();
        vl.Text = "45";
        vl.Font = FontAsset.Latin;
        vl.FontSize = 0.8f;

        // The new text reads 100101, which is 37; the coin keeps showing 45, as only the digits
        // change. Later clicks aim at the same text again.
        b.OnClick(() => digits.TweenScramble("<color=#ffb547>1</color>00<color=#ffb547>1</color>0<color=#ffb547>1</color>", 0.5f));
        digits.SceneObject.TweenScale(new Vector3(1.06f, 1.06f, 1), 0.8f).SetLoops(-1, LoopType.Yoyo);
        // A full turn ends in the position where it began, so starting over shows no jump, and the
        // linear ease keeps the speed even across that seam. The number is a child of the tile and
        // turns with it.
        tile.TweenRotate(new Vector3(0, 360, 0), 4f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// Position is relative to the parent, and size is in the units of the tree the parent belongs
    /// to. Pointer hits are off by default, so that decoration does not catch clicks meant for a
    /// control.
    /// </summary>
    private static ImageWidget Image(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        o.Size = size;
        var img = o.AddComponent<ImageWidget>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = false;
        return img;
    }

    private static Label Text(Scene scene, string name, SceneObject parent, string text, Vector2 pos, float size, Color color, FontAsset font, Vector2? box = null) =>
        Text<Label>(scene, name, parent, text, pos, size, color, font, box);

    /// <summary>
    /// Without a box the label gets one 1000 wide and 1.4 times the font size high, so size 120
    /// gives 168: room for a single line in canvas units. Text that wraps or must fit inside a
    /// frame needs its own box. The type parameter lets the caller get a RichLabel back, as the
    /// digits need for their tween.
    /// </summary>
    private static T Text<T>(Scene scene, string name, SceneObject parent, string text, Vector2 pos, float size, Color color, FontAsset font, Vector2? box = null)
        where T : Label, new()
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        o.Size = box ?? new Vector2(1000, size * 1.4f);
        var l = o.AddComponent<T>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Font = font;
        return l;
    }
}
