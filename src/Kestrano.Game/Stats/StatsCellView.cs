using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>One cell of the value grid: its face coloured by speed, its value, and the dot that marks misses.</summary>
public sealed class StatsCellView
{
    public StatsCellView(SceneObject root, ImageWidget face, Label value, ImageWidget missDot)
    {
        Root = root;
        Face = face;
        Value = value;
        MissDot = missDot;
    }

    public SceneObject Root { get; }
    public ImageWidget Face { get; }
    public Label Value { get; }
    public ImageWidget MissDot { get; }

    /// <summary>The value the cell shows at the level on screen; 0 while the cell is not used.</summary>
    public int ShownValue { get; set; }
}
