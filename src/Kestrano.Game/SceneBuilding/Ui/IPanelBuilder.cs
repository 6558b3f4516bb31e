namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>
/// Builds one part of the scene. All builders first build their objects, then all wire their components to
/// objects of other builders, before anything wakes up.
/// </summary>
public interface IPanelBuilder
{
    void Build(SceneContext ctx);
    void Wire(SceneContext ctx);
}
