namespace Kestrano.Desktop.Hosting;

/// <summary>The systems whose per-user folders the game knows.</summary>
public enum OperatingSystemKind { Linux, Windows, MacOS }
