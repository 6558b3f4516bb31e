using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>A key that presses a button of a panel, as a tap on it would.</summary>
public readonly record struct KeyBinding(Key Key, Button Button);

/// <summary>A key that acts on a panel without a button of its own, with what it does in both languages.</summary>
public readonly record struct KeyAction(Key Key, Action Action, string Japanese, string English);
