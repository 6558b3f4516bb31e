namespace Kestrano.Runtime;

/// <summary>
/// Asked when a press begins on the object or anything under it: while it answers false, the press reaches
/// nothing (it neither lands on the object nor falls through to what lies behind), and its release taps nothing.
/// </summary>
public interface IPressGate
{
    bool TakesPressesNow { get; }

    /// <summary>Refusing now, but on its way to taking presses (a panel coming in): a scripted tap waits for it.</summary>
    bool OpensSoon { get; }
}
