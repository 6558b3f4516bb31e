using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>What the play screen's heads-up display shows, for the flow and the question loop to write to.</summary>
public sealed record PlayHud(
    RichLabel ReadyGoText, RichLabel TrainingText, RichLabel TrainingModeText, RichLabel ChallengeModeText,
    RichLabel EasyText, RichLabel NormalText, RichLabel HardText, RichLabel ExtraText,
    SceneObject TimeTen, SceneObject TimeOne, Label Cnt, Label Monme, QuestSelect QuestMaster,
    Label Question1, Label Question10, Label Question100, Label Question1000, Label Question10000, Label Question100000);
