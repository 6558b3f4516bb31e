using Kestrano.Game.Answering;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>Registers every template of the game by resource path ("Prefab/1B", "Prefab/Text12", …).</summary>
public static class GameTemplates
{
    public static void Register(Engine engine, GameContent content)
    {
        PlayTemplates.Register(engine);
        SiblingTemplates.Register(engine, content);
    }
}
