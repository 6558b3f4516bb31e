using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>The game's shared state of an engine, which <c>KestranoGame.Configure</c> gives it once.</summary>
public static class EngineState
{
    extension(Engine engine)
    {
        /// <summary>The engine's shared record.</summary>
        public MasterData MasterData => engine.Services.Get<MasterData>();

        /// <summary>The engine's question-loop flags.</summary>
        public QuestionFlags QuestionFlags => engine.Services.Get<QuestionFlags>();
    }
}
