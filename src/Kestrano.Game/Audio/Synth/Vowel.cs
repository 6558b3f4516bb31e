namespace Kestrano.Game.Audio.Synth;

/// <summary>The first three formant frequencies (Hz) of a vowel, for a light, high voice.</summary>
public readonly record struct Vowel(double F1, double F2, double F3)
{
    public static Vowel A => new(850, 1220, 2810);

    public static Vowel I => new(310, 2790, 3310);

    // Unrounded, as in Japanese.
    public static Vowel U => new(370, 1500, 2670);

    public static Vowel E => new(560, 2320, 2990);

    public static Vowel O => new(450, 830, 2830);

    public static Vowel Lerp(Vowel from, Vowel to, double t) => new(
        from.F1 + (to.F1 - from.F1) * t,
        from.F2 + (to.F2 - from.F2) * t,
        from.F3 + (to.F3 - from.F3) * t);
}
