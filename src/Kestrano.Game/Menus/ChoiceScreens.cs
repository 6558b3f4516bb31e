using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The title's way into the game.</summary>
public sealed record TitleChoice(Button Start);

/// <summary>The mode choice: its component, the two modes' buttons and the way back.</summary>
public sealed record ModeChoice(ModeScript Script, Button Korvel, Button Challenge, Button Back);

/// <summary>The level choice: its component, the four levels' buttons (level 0 to 3) and the way back.</summary>
public sealed record LevelChoice(LevelScript Script, Button Easy, Button Normal, Button Hard, Button Extra, Button Back);

/// <summary>The information dialog, which the mode descriptions and the network error open.</summary>
public sealed record InfoDialog(InfoScript Script);
