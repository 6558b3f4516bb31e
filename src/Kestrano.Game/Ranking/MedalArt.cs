/*
 * Builds the medal graphics of a ranking row out of plain UI images, with no picture files.
 * FixedGold makes one gold medal that is visible from the start, while RankMark stacks gold,
 * silver and bronze at the same spot, hides them all and hands them to a Rank5Image. Both rely on
 * the same two helpers, one for the disc and one for the ribbon, and differ only in the colours
 * passed in. Ribbons are created before discs so that the discs cover their upper ends.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>The medals of the ranking boards, drawn from circles and ribbons: gold, silver and bronze.</summary>
public static class MedalArt
{
    /// <summary>
    /// Sizes the disc, its ring and its glint. The ribbon tails, outline width and digit size are
    /// fixed numbers, so a new diameter means adjusting those by hand.
    /// </summary>
    public const float Diameter = 72f;

    private static readonly Color GoldTop = Color.FromBytes(255, 214, 92);
    private static readonly Color GoldBottom = Color.FromBytes(214, 150, 28);
    private static readonly Color GoldRim = Color.FromBytes(255, 238, 170);
    private static readonly Color GoldRibbon = Color.FromBytes(206, 62, 74);
    private static readonly Color SilverTop = Color.FromBytes(232, 238, 246);
    private static readonly Color SilverBottom = Color.FromBytes(146, 158, 180);
    private static readonly Color SilverRim = Color.FromBytes(250, 252, 255);
    private static readonly Color SilverRibbon = Color.FromBytes(66, 112, 206);
    private static readonly Color BronzeTop = Color.FromBytes(232, 156, 96);
    private static readonly Color BronzeBottom = Color.FromBytes(158, 92, 46);
    private static readonly Color BronzeRim = Color.FromBytes(246, 196, 150);
    private static readonly Color BronzeRibbon = Color.FromBytes(58, 150, 112);

    /// <summary>The fixed gold medal of row 1.</summary>
    public static SceneObject FixedGold(UiFactory ui, SceneObject parent, string name, Vector2 position)
    {
        var mark = ui.Node(name, parent, position, new Vector2(Diameter, Diameter));
        Ribbon(ui, mark, "GoldLine", GoldRibbon);
        Medal(ui, mark, "Gold", GoldTop, GoldBottom, GoldRim);
        return mark;
    }

    /// <summary>The mark of rows 2 to 5: all three medals (hidden until a fill picks one) and the rank digit.</summary>
    public static Rank5Image RankMark(UiFactory ui, SceneObject parent, string name, Vector2 position)
    {
        var mark = ui.Node(name, parent, position, new Vector2(Diameter, Diameter));
        var image = mark.AddComponent<Rank5Image>();
        // The medal and ribbon of one colour are separate objects, so whatever reveals a rank has
        // to restore both of them.
        image.GoldLine = Hidden(Ribbon(ui, mark, "GoldLine", GoldRibbon));
        image.SilverLine = Hidden(Ribbon(ui, mark, "SilverLine", SilverRibbon));
        image.BronzeLine = Hidden(Ribbon(ui, mark, "BronzeLine", BronzeRibbon));
        image.Gold = Hidden(Medal(ui, mark, "Gold", GoldTop, GoldBottom, GoldRim));
        image.Silver = Hidden(Medal(ui, mark, "Silver", SilverTop, SilverBottom, SilverRim));
        image.Bronze = Hidden(Medal(ui, mark, "Bronze", BronzeTop, BronzeBottom, BronzeRim));
        // Created last and left empty, since the rank is not known yet. The box is 112 wide, 40
        // more than the medal, which leaves room for the 54-point digit.
        image.text = ui.Label("RankText", mark, string.Empty, Vector2.Zero, 54f, Theme.Text, FontAsset.Digits, new Vector2(Diameter + 40f, 76f));
        return image;
    }

    /// <summary>
    /// Hides by squashing the width to zero and leaves the object active; setting the X scale back
    /// to 1 shows it again. It returns the part so that a call can wrap the one creating it.
    /// </summary>
    private static SceneObject Hidden(SceneObject part)
    {
        part.Transform.LocalScale = new Vector3(0, 1, 1);
        return part;
    }

    /// <summary>
    /// The ring and glint are children of the disc, so scaling the returned object hides or shows
    /// the whole medal.
    /// </summary>
    private static SceneObject Medal(UiFactory ui, SceneObject parent, string name, Color top, Color bottom, Color rim)
    {
        var disc = ui.Image(name, parent, Vector2.Zero, new Vector2(Diameter, Diameter), top, ImageShape.Circle);
        disc.GradientBottom = bottom;
        disc.OutlineWidth = 4f;
        disc.OutlineColor = rim;
        // The ring is 0.64 of the disc: 72 * 0.64 = 46.08 across, centred.
        var inner = ui.Image(name + "Ring", disc.SceneObject, Vector2.Zero, new Vector2(Diameter * 0.64f, Diameter * 0.64f), rim.WithAlpha(0.75f), ImageShape.Ring);
        inner.CornerRadius = 4f;
        // The glint sits up and left of the centre, at about (-11.5, 13), and is 14.4 across.
        var glint = ui.Image(name + "Glint", disc.SceneObject, new Vector2(-Diameter * 0.16f, Diameter * 0.18f), new Vector2(Diameter * 0.2f, Diameter * 0.2f),
            Color.White.WithAlpha(0.55f), ImageShape.Circle);
        glint.SceneObject.SortOrder = 1;
        return disc.SceneObject;
    }

    /// <summary>Two ribbon tails hanging below the medal, drawn behind it.</summary>
    private static SceneObject Ribbon(UiFactory ui, SceneObject parent, string name, Color color)
    {
        // An imageless node that holds both tails, so that one scale change hides the pair.
        var ribbon = ui.Node(name, parent, Vector2.Zero, new Vector2(Diameter, Diameter));
        // Before the tilt a tail spans y from -47 to -9, while the disc's lowest point is -36, so
        // roughly 11 units stick out below. The right tail mirrors the left in offset and angle.
        var left = ui.Image(name + "L", ribbon, new Vector2(-11f, -28f), new Vector2(20f, 38f), color);
        left.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, -20f);
        var right = ui.Image(name + "R", ribbon, new Vector2(11f, -28f), new Vector2(20f, 38f), color);
        right.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, 20f);
        return ribbon;
    }
}
