using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>A key that presses a button of a panel, as a tap on it would.</summary>
public readonly record struct KeyBinding(Key Key, Button Button);
