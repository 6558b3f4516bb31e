using System.Collections.Immutable;
using System.Globalization;

namespace Kestrano.Game.Drills;

/// <summary>
/// What a drill asks: its direction, a width of bits or a range of widths (each question takes one of them), its
/// notation, unsigned or two's complement, and its length in seconds (0 untimed). The constructor refuses anything
/// outside these choices, so a setting read back from the store is either whole or not there.
/// </summary>
public sealed record DrillSetting
{
    public const int NarrowestWidth = 3;
    public const int WidestWidth = 16;

    /// <summary>The lengths a drill offers, in seconds; 0 is untimed.</summary>
    public static readonly ImmutableArray<int> Lengths = [0, 30, 60, 120];

    public static readonly DrillSetting Default = new(DrillDirection.Read, 8, 8, DrillNotation.Binary, false, 0);

    public DrillSetting(DrillDirection direction, int minWidth, int maxWidth, DrillNotation notation, bool signed, int lengthSeconds)
    {
        if (!Enum.IsDefined(direction)) throw new ArgumentOutOfRangeException(nameof(direction), direction, "Unknown direction.");
        if (!Enum.IsDefined(notation)) throw new ArgumentOutOfRangeException(nameof(notation), notation, "Unknown notation.");
        if (minWidth is < NarrowestWidth or > WidestWidth)
            throw new ArgumentOutOfRangeException(nameof(minWidth), minWidth, $"Widths are {NarrowestWidth} to {WidestWidth} bits.");
        if (maxWidth < minWidth || maxWidth > WidestWidth)
            throw new ArgumentOutOfRangeException(nameof(maxWidth), maxWidth, $"The widest is {minWidth} to {WidestWidth} bits.");
        if (!Lengths.Contains(lengthSeconds))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A drill lasts 0 (untimed), 30, 60 or 120 seconds.");
        Direction = direction;
        MinWidth = minWidth;
        MaxWidth = maxWidth;
        Notation = notation;
        Signed = signed;
        LengthSeconds = lengthSeconds;
    }

    public DrillDirection Direction { get; }
    public int MinWidth { get; }
    public int MaxWidth { get; }
    public DrillNotation Notation { get; }
    public bool Signed { get; }
    public int LengthSeconds { get; }

    public bool Timed => LengthSeconds > 0;
    public bool IsRange => MaxWidth > MinWidth;

    /// <summary>The least and the greatest value any question of the setting can ask.</summary>
    public int LowestValue => TwosComplement.Min(MaxWidth, Signed);
    public int HighestValue => TwosComplement.Max(MaxWidth, Signed);

    /// <summary>
    /// The setting as one short word, the same for the same setting on every machine: "read-8-8-hex-s-60". It names
    /// the setting's local best and its answers in the statistics.
    /// </summary>
    public string Key => string.Create(CultureInfo.InvariantCulture,
        $"{(Direction == DrillDirection.Read ? "read" : "write")}-{MinWidth}-{MaxWidth}-{NotationWord(Notation)}-{(Signed ? "s" : "u")}-{LengthSeconds}");

    /// <summary>The setting a key names; null for anything that is not a key of a valid setting.</summary>
    public static DrillSetting? Parse(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 40) return null;
        var parts = key.Split('-');
        if (parts.Length != 6) return null;
        DrillDirection? direction = parts[0] switch { "read" => DrillDirection.Read, "write" => DrillDirection.Write, _ => null };
        DrillNotation? notation = parts[3] switch { "bin" => DrillNotation.Binary, "hex" => DrillNotation.Hex, "nib" => DrillNotation.Nibbles, _ => null };
        bool? signed = parts[4] switch { "s" => true, "u" => false, _ => null };
        if (direction == null || notation == null || signed == null) return null;
        if (!Number(parts[1], out int min) || !Number(parts[2], out int max) || !Number(parts[5], out int length)) return null;
        if (min is < NarrowestWidth or > WidestWidth || max < min || max > WidestWidth || !Lengths.Contains(length)) return null;
        return new DrillSetting(direction.Value, min, max, notation.Value, signed.Value, length);
    }

    private static bool Number(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && s.Length <= 3;

    private static string NotationWord(DrillNotation n) => n switch
    {
        DrillNotation.Hex => "hex",
        DrillNotation.Nibbles => "nib",
        _ => "bin",
    };

    public DrillSetting WithDirection(DrillDirection d) => new(d, MinWidth, MaxWidth, Notation, Signed, LengthSeconds);
    public DrillSetting WithWidths(int min, int max) => new(Direction, min, max, Notation, Signed, LengthSeconds);
    public DrillSetting WithNotation(DrillNotation n) => new(Direction, MinWidth, MaxWidth, n, Signed, LengthSeconds);
    public DrillSetting WithSigned(bool s) => new(Direction, MinWidth, MaxWidth, Notation, s, LengthSeconds);
    public DrillSetting WithLength(int seconds) => new(Direction, MinWidth, MaxWidth, Notation, Signed, seconds);
}
