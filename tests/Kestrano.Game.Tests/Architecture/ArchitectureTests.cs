/*
 * Reads the game assembly's references by reflection and fails if one contains "Raylib", in any
 * casing, or is exactly Kestrano.Ranking.
 */
namespace Kestrano.Game.Tests.Architecture;

public class ArchitectureTests
{
    [Fact]
    public void The_game_reaches_neither_the_window_library_nor_the_ranking_storage_directly()
    {
        var refs = typeof(KestranoGame).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Kestrano.Ranking", refs);
    }
}
