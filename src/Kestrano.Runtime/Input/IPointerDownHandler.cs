namespace Kestrano.Runtime;

/// <summary>Told when a press begins on the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
