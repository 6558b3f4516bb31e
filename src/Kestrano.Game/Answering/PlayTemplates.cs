using System.Globalization;
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The play field's templates: the number tiles "Prefab/1B" … "Prefab/72B" (round coins that push each other
/// apart), the answer texts "Prefab/Text1" … "Prefab/Text72" (still until a wrong answer kicks them away) and
/// the circle mark of a correct answer.
/// </summary>
public static class PlayTemplates
{
    /// <summary>Coin diameter in world units before the spawner's random size.</summary>
    public const float CoinDiameter = 1.3f;

    /// <summary>The answer texts live on their own layer and collide with nothing, so a kicked text flies over the tiles.</summary>
    public const ushort AnswerTextLayer = 0x8000;

    private static readonly Color CoinDark = Color.FromBytes(30, 72, 146);

    public static void Register(Engine engine)
    {
        for (int n = 1; n <= GoButton.HighestValue; n++)
        {
            int value = n;
            // Names made once: the templates are built again for every question.
            string tileName = Digits(value) + "B", textName = "Text" + Digits(value);
            engine.Templates.Register(PlayTemplatePaths.Tile(value), scene => BuildTile(scene, value, tileName));
            engine.Templates.Register(PlayTemplatePaths.AnswerText(value), scene => BuildAnswerText(scene, value, textName));
        }
        engine.Templates.Register(PlayTemplatePaths.Maru, BuildMark);
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static SceneObject BuildTile(Scene scene, int value, string name)
    {
        var tile = scene.CreateObject(name);
        tile.Size = new Vector2(CoinDiameter, CoinDiameter);
        var face = tile.AddComponent<ImageWidget>();
        face.Shape = ImageShape.Circle;
        face.Color = Theme.Coin;
        face.GradientBottom = CoinDark;
        face.OutlineWidth = 0.06f;
        face.OutlineColor = Theme.CoinRim;

        var rim = scene.CreateObject("Rim", tile);
        rim.Size = new Vector2(CoinDiameter * 0.82f, CoinDiameter * 0.82f);
        var ring = rim.AddComponent<ImageWidget>();
        ring.Shape = ImageShape.Ring;
        ring.CornerRadius = 0.035f;
        ring.Color = Theme.CoinRim.WithAlpha(0.45f);
        ring.RaycastTarget = false;

        var face2 = scene.CreateObject("Value", tile);
        face2.Size = new Vector2(CoinDiameter, CoinDiameter * 0.7f);
        var label = face2.AddComponent<Label>();
        label.Font = FontAsset.Digits;
        label.FontSize = value < 10 ? 0.7f : 0.62f;
        label.Color = Theme.Text;
        label.Text = Digits(value);

        var collider = tile.AddComponent<CircleCollider2D>();
        collider.Radius = CoinDiameter / 2f;
        collider.Friction = 0.35f;
        collider.Restitution = 0.05f;
        var body = tile.AddComponent<Rigidbody2D>();
        // Upright coins keep their numbers readable; damping lets the pile settle quickly.
        body.FixedRotation = true;
        body.LinearDamping = 1.5f;
        body.GravityScale = 2.5f;

        tile.AddComponent<NumberScript>().Number = value;
        tile.AddComponent<DragMove>();
        var kazu = tile.AddComponent<Inputkazu>();
        kazu.Text = label;
        kazu.kazu = value;
        return tile;
    }

    private static SceneObject BuildAnswerText(Scene scene, int value, string name)
    {
        var text = scene.CreateObject(name);
        text.Size = new Vector2(3.4f, 1.8f);
        var label = text.AddComponent<RichLabel>();
        label.Font = FontAsset.Digits;
        label.FontSize = 1.4f;
        label.Color = Theme.Text;
        label.Text = Digits(value);

        // One unit of mass whatever its size on the way in: the kick of a wrong answer throws it a unit or two up
        // and aside, spinning a turn or two a second, and it drops out of the bottom of the screen within about
        // a second and a half.
        var collider = text.AddComponent<CircleCollider2D>();
        collider.Radius = 1.1f;
        collider.Category = AnswerTextLayer;
        collider.CollidesWith = 0;
        var body = text.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.Mass = 1f;
        body.Inertia = 0.6f;
        body.GravityScale = 1.8f;
        body.AngularDamping = 0.4f;
        return text;
    }

    /// <summary>Width of the ring before it grows to 4.5 times.</summary>
    public const float MarkSize = 44f;

    /// <summary>
    /// A red ring that draws itself round in a quarter of a second while it swings upright and grows. Sized so
    /// that at 4.5 times, with the swing's overshoot and its offset from the spawner, it stays inside the slot.
    /// </summary>
    private static SceneObject BuildMark(Scene scene)
    {
        const float size = MarkSize;
        var mark = scene.CreateObject("Maru");
        mark.Size = new Vector2(size, size);
        mark.AddComponent<maruSizeUp>();

        var full = MarkRing(scene, "MaruFull", mark).SceneObject;
        full.SetActive(false);

        var fillRing = MarkRing(scene, "MaruFill", mark);
        fillRing.FillMethod = FillMethod.Radial;
        fillRing.FillAmount = 0f;
        fillRing.SceneObject.AddComponent<FIllAmountScript>().Full = full;
        return mark;
    }

    /// <summary>One of the mark's two rings, the whole one and the one that draws itself round, each the mark's size.</summary>
    private static ImageWidget MarkRing(Scene scene, string name, SceneObject mark)
    {
        var o = scene.CreateObject(name, mark);
        o.Size = new Vector2(MarkSize, MarkSize);
        var ring = o.AddComponent<ImageWidget>();
        ring.Shape = ImageShape.Ring;
        ring.CornerRadius = 7f;
        ring.Color = Theme.Mark;
        ring.RaycastTarget = false;
        return ring;
    }
}
