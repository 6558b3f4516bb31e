namespace Kestrano.Runtime;

/// <summary>
/// <see cref="Shortest"/> turns each axis the short way to the target; <see cref="Beyond360"/> moves from the current
/// angle (read in [0, 360)) to the target angles as given, so a target of 360 or 720 makes whole turns.
/// </summary>
public enum RotateMode { Shortest, Beyond360 }
