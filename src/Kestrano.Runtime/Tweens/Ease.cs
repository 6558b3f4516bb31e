namespace Kestrano.Runtime;

/// <summary>Easing curves. <see cref="Default"/> is out-quad.</summary>
public enum Ease { Default, Linear, OutQuad, OutBack, InOutBack }
