/*
 * Tags each queued raw event so InputSystem.Process knows which handling and payload apply.
 */
namespace Kestrano.Runtime;

internal enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Text, FocusLost, FocusGained }
