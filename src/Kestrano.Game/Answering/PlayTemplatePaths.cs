using System.Globalization;

namespace Kestrano.Game.Answering;

/// <summary>The resource paths of the play field's templates.</summary>
public static class PlayTemplatePaths
{
    public const string Maru = "Prefab/Maru";

    private static readonly string[] Tiles = Build(n => "Prefab/" + n.ToString(CultureInfo.InvariantCulture) + "B");
    private static readonly string[] Texts = Build(n => "Prefab/Text" + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>"Prefab/1B" … "Prefab/72B": the number tile of value <paramref name="value"/>.</summary>
    public static string Tile(int value) => Tiles[value];

    /// <summary>"Prefab/Text1" … "Prefab/Text72": the answer text of value <paramref name="value"/>.</summary>
    public static string AnswerText(int value) => Texts[value];

    private static string[] Build(Func<int, string> path)
    {
        var paths = new string[GoButton.HighestValue + 1];
        for (int n = 1; n <= GoButton.HighestValue; n++) paths[n] = path(n);
        return paths;
    }
}
