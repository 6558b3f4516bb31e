using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>Puts the English alternative on a fixed label, and finds the caption label of a button by its name.</summary>
public static class LabelLocalization
{
    public static TextLocalizer Add(Label label, string english, int englishFontSize = 0)
    {
        var localizer = label.SceneObject.GetComponent<TextLocalizer>() ?? label.SceneObject.AddComponent<TextLocalizer>();
        localizer.englishText = english;
        localizer.englishFontSize = englishFontSize;
        localizer.font = FontAsset.Latin;
        return localizer;
    }

    /// <summary>
    /// The label that shows an object's caption: the object's own label, else its child named after it with
    /// "Text" appended (as <see cref="UiFactory.Button"/> makes it), else its first label below it.
    /// </summary>
    public static Label? CaptionOf(SceneObject o) =>
        o.GetComponent<Label>() ?? o.FindChild(o.Name + "Text")?.GetComponent<Label>() ?? o.GetComponentInChildren<Label>();
}
