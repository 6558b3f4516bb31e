using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The practice game the player asked for from the statistics screen: a training game at one level whose values favour
/// the weak ones. It lasts through retries of that game; any other start of the scene puts the normal draw back.
/// </summary>
public sealed class PracticeSession : IQuestionDraw
{
    private readonly IRandomSource _random;

    public PracticeSession(IRandomSource random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    public PracticeDraw? Current { get; private set; }

    public void Begin(PracticeDraw draw) => Current = draw ?? throw new ArgumentNullException(nameof(draw));

    /// <summary>Called as the scene is built: only a retry goes on with the practice.</summary>
    public void SceneStarting(bool retry)
    {
        if (!retry) Current = null;
    }

    public bool Applies(int level, bool challenge) => Current is { } d && !challenge && d.Level == level;

    public int Next(int previous) => Current!.Next(previous, _random);
}
