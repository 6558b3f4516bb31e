using Kestrano.Game.Core;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>The six screens the flow switches between, each shown and hidden by its panel.</summary>
public sealed record ScreenPanels(PanelScript Title, PanelScript Mode, PanelScript Level, PanelScript Main, PanelScript ChallengeEnd, PanelScript KorvetEnd);
