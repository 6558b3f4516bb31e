namespace Kestrano.Game.Drills;

/// <summary>Which way a drill asks: read a shown number as its decimal value, or write a decimal value as bits.</summary>
public enum DrillDirection
{
    Read = 0,
    Write = 1,
}
