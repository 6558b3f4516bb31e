namespace Kestrano.Runtime;

/// <summary>
/// A font the game asks for by role; the desktop host maps each to a real typeface. <see cref="Japanese"/> carries
/// the Japanese texts, <see cref="Latin"/> Latin text, <see cref="Digits"/> the big monospaced binary digits.
/// </summary>
public sealed record FontAsset(string Name)
{
    public static readonly FontAsset Japanese = new("japanese");
    public static readonly FontAsset Latin = new("latin");
    public static readonly FontAsset Digits = new("digits");
}
