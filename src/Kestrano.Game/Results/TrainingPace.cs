using System.Globalization;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The training result's third figure, the seconds a correct answer took on average, which pops in once the
/// seconds of the training time stand at their full size. The time is final by then: training has stopped.
/// </summary>
public sealed class TrainingPace : Component
{
    public Label? Value;

    /// <summary>The figure that goes before: the seconds of the training time.</summary>
    public SceneObject? After;

    /// <summary>The scale at which <see cref="After"/> has arrived.</summary>
    public float AfterShown = 0.5f;

    private bool _shown;

    /// <summary>Seconds per correct answer with one decimal; a dash when there was none.</summary>
    public static string Format(float trainingSeconds, int answers) =>
        answers <= 0 ? "–" : (trainingSeconds / answers).ToString("0.0", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (_shown || Value == null || After == null || After.Transform.LocalScale.X < AfterShown) return;
        _shown = true;
        Value.Text = Format(MasterData.KorvelTimer, MasterData.AnswerCount);
        Value.SceneObject.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }
}
