namespace Kestrano.Game;
