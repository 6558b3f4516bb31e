namespace Kestrano.Runtime;

/// <summary>Told on a tap: a press and a release on the object within <see cref="InputSystem.TapSlop"/>.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
