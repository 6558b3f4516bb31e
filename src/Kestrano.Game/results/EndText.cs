using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The challenge result screen. (Its sequence is completed with the results screens.)</summary>
public sealed class EndText : Component
{
    /// <summary>Called once by the flow after it has shown the result panel.</summary>
    public void ChallengeEndStart()
    {
    }
}
