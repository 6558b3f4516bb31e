namespace Kestrano.Runtime;

/// <summary>Told when a press that began on the object is released, wherever that happens.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
