using System.Collections;

namespace Kestrano.Runtime;

/// <summary>
/// A routine owned by a component that runs across frames. It may yield <c>null</c> (next frame), a
/// <see cref="WaitForSeconds"/> (game time), a <see cref="WaitForUnscaledSeconds"/>, another
/// <see cref="IEnumerator"/> (run nested, to its end) or another <see cref="TimedRoutine"/> (wait until it ends).
/// </summary>
public sealed class TimedRoutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt = double.NegativeInfinity;
    internal bool Unscaled;
    internal TimedRoutine? WaitingOn;
    internal long ReadyFrame;

    internal TimedRoutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>Ended by running out or by <see cref="Stop"/>.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        Stack.Clear();
        WaitingOn = null;
    }

    internal void Finish() => IsDone = true;
}
