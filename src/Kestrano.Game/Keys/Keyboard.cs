namespace Kestrano.Game.Keys;

/// <summary>The keyboard: every key a tap on an element of the topmost panel; screens add their panels' keys to it.</summary>
public sealed record Keyboard(KeyboardControl Control);
