namespace Kestrano.Game.Core;

/// <summary>The scenes the game registers. Screens that reload the scene name it from here, below the scene's builder.</summary>
public static class SceneNames
{
    public const string Main = "main";
}
