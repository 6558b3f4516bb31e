namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>Draw order of the top-level panels: later layers cover earlier ones and take the presses first.</summary>
public static class Layers
{
    public const int Background = 0;
    public const int Title = 10;
    public const int Mode = 20;
    public const int Level = 30;
    public const int Play = 40;
    public const int Banner = 45;
    /// <summary>The first game's guide: over the play field and its banner, under the result screens.</summary>
    public const int Guide = 47;

    public const int Results = 50;
    public const int Ranking = 60;
    public const int NameInput = 70;
    public const int Settings = 80;
    public const int Review = 85;
    public const int Share = 90;
    public const int Pause = 100;
    public const int Info = 110;

    /// <summary>The quit prompt: over the settings it can be asked from, under the information dialog's messages.</summary>
    public const int Quit = 105;

    /// <summary>The controls sheet: over every screen and dialog it can be opened on, under the loading cover.</summary>
    public const int Controls = 125;
    public const int Interstitial = 120;
    public const int Loading = 130;

    /// <summary>Passing notices: over everything, but they take no press.</summary>
    public const int Notice = 140;

    /// <summary>The bar over a watched replay: over the whole replayed game, and the only thing that takes input.</summary>
    public const int Watching = 150;
}
