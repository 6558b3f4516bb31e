using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The challenge clock. It counts down only while a question is open, so the sixty seconds are sixty seconds of
/// open questions, and shows the time left as two digits, in red from ten seconds on.
/// </summary>
public sealed class Timer : GameBehaviour
{
    public Label? TimeTen;
    public Label? TimeOne;

    /// <summary>Never assigned by the clock; it keeps its start value.</summary>
    public float timer;

    private int _shownTen = -1;
    private int _shownOne = -1;

    protected override void Update()
    {
        if (GameMg.Move) MasterData.ChallengeTimer -= Time.DeltaTime;
        float t = MasterData.ChallengeTimer <= 0f ? 0f : MasterData.ChallengeTimer;
        int ten = (int)(t / 10f);
        int one = (int)(t % 10f);
        // The texts change once a second; writing them only then keeps the frame free of garbage.
        if (ten != _shownTen && TimeTen != null) { TimeTen.Text = ten.ToString(System.Globalization.CultureInfo.InvariantCulture); _shownTen = ten; }
        if (one != _shownOne && TimeOne != null) { TimeOne.Text = one.ToString(System.Globalization.CultureInfo.InvariantCulture); _shownOne = one; }
        if (MasterData.ChallengeTimer < 11f)
        {
            if (TimeTen != null) TimeTen.Color = Color.Red;
            if (TimeOne != null) TimeOne.Color = Color.Red;
        }
        if (MasterData.ChallengeTimer < 0f && GameMg.Move) GameMg.Move = false;
    }
}
