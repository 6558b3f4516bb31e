using System.Globalization;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// Each level button of the challenge says the level's best score ("Best 23", "ベスト 23"), or that there is none
/// yet. Training keeps no score, so there the line stays empty. Written only when a record or the mode changes.
/// </summary>
public sealed class LevelBests : GameBehaviour
{
    public const int Levels = 4;

    public Label?[] Texts = new Label?[Levels];

    /// <summary>A best score stands out; "no best yet" stays quiet.</summary>
    public Color BestColor = Color.White;
    public Color NoneColor = Color.White;

    private readonly int[] _shown = [-1, -1, -1, -1];
    private bool _shownChallenge;
    private bool _written;

    public static string Caption(int best, bool japanese) => best > 0
        ? (japanese ? "ベスト " : "Best ") + best.ToString(CultureInfo.InvariantCulture)
        : japanese ? "ベスト なし" : "No best yet";

    protected override void Update()
    {
        bool challenge = MasterData.TAmode;
        bool japanese = Services.Get<IPlatform>().IsJapanese;
        for (int level = 0; level < Levels; level++)
        {
            int best = HighScores.Of(MasterData, level) ?? 0;
            if (_written && best == _shown[level] && challenge == _shownChallenge) continue;
            _shown[level] = best;
            if (Texts[level] is not { } label) continue;
            label.Text = challenge ? Caption(best, japanese) : "";
            label.Color = best > 0 ? BestColor : NoneColor;
        }
        _shownChallenge = challenge;
        _written = true;
    }
}
