/*
 * Decides which buttons a game run taps and when play ends.
 */
namespace Kestrano.Bench.Play;

public enum GameMode { Challenge, Training }
