namespace Kestrano.Game.Stats;

/// <summary>
/// The statistics of one drill setting at one width: a cell per value up to five bits, and beyond that thirty-two
/// cells, each a run of values that share their top five bits (of 16 bits, 2048 values a cell), lowest value first.
/// </summary>
public sealed class DrillCells
{
    public const int MaxCells = 32;

    private readonly ValueStats[] _cells;

    public DrillCells(string drill, int width, bool signed)
    {
        if (width is < 1 or > 30) throw new ArgumentOutOfRangeException(nameof(width), width, "A width is 1 to 30 bits.");
        Drill = drill ?? throw new ArgumentNullException(nameof(drill));
        Width = width;
        Signed = signed;
        Lowest = signed ? -(1 << (width - 1)) : 0;
        Shift = Math.Max(0, width - 5);
        _cells = new ValueStats[(1 << width) >> Shift];
        for (int k = 0; k < _cells.Length; k++) _cells[k] = new ValueStats();
    }

    public string Drill { get; }
    public int Width { get; }
    public bool Signed { get; }
    public int Lowest { get; }

    /// <summary>Each cell holds 2^Shift values.</summary>
    public int Shift { get; }

    public int Count => _cells.Length;
    public int Attempts { get; private set; }

    public int Highest => Lowest + (1 << Width) - 1;

    /// <summary>The cell of a value; −1 for a value the width does not hold.</summary>
    public int CellOf(int value) => value < Lowest || value > Highest ? -1 : (value - Lowest) >> Shift;

    public ValueStats Cell(int index) => _cells[index];

    /// <summary>The first and the last value of a cell.</summary>
    public (int First, int Last) Values(int index) => (Lowest + (index << Shift), Lowest + ((index + 1) << Shift) - 1);

    public void Add(DrillAnswer a)
    {
        int k = CellOf(a.Value);
        if (k < 0) return;
        _cells[k].Add(a.TimeMs, a.WrongTries);
        Attempts++;
    }
}
