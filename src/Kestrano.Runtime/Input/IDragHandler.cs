namespace Kestrano.Runtime;

/// <summary>Told while a press that began on the object moves.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
