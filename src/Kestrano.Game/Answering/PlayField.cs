using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>The play field's world object and its working parts: the answer slot and the tile spawner.</summary>
public sealed record PlayField(SceneObject Field, GoButton Answer, RdmAnser Spawner)
{
    public SceneObject RandomAnser => Spawner.SceneObject;
}
