/*
 * Names the phases GameManager enters, from title to finished game.
 */
namespace Kestrano.Game.Core;

public enum GameState
{
    Start = 0,
    Mode = 1,
    Level = 2,
    Playing = 3,
    End = 4,
}
