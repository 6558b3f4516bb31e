namespace Kestrano.Runtime;

/// <summary>
/// A font the game asks for by role; the desktop host maps each to a real typeface. <see cref="Japanese"/> carries
/// the Japanese texts, <see cref="Latin"/> Latin text, <see cref="Digits"/> a monospaced face for figures.
/// </summary>
public sealed record FontAsset(string Name)
{
    public static readonly FontAsset Japanese = new("japanese");
    public static readonly FontAsset Latin = new("latin");
    public static readonly FontAsset Digits = new("digits");
}
