namespace Kestrano.Names;

/// <summary>Why a player name cannot be used, or <see cref="None"/> when it can.</summary>
public enum NameProblem
{
    None,

    /// <summary>No characters at all.</summary>
    Empty,

    /// <summary>More text elements or UTF-16 code units than a name may have.</summary>
    TooLong,

    /// <summary>A character no name may hold: a control, format, invisible or unpaired surrogate.</summary>
    InvalidCharacter,

    /// <summary>Every character draws nothing (spaces, fillers, blank patterns), so the name would read as empty.</summary>
    Blank,

    /// <summary>The first character is a combining mark with no base to sit on.</summary>
    StartsWithMark,
}
