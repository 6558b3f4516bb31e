using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Kestrano.Runtime;

/// <summary>
/// Bodies taken out of the world, kept with their fixtures for the next object of the same kind: a body with its
/// fixture list, shapes and proxies is about a kilobyte, and the play field makes several for every question.
/// Only bodies made of circles alone (or of nothing) are kept, sorted by their kind and circle count.
/// </summary>
internal sealed class BodyPool
{
    public const int MaxPerKind = 32;
    private const int MaxCircles = 2;
    private static readonly int Kinds = Enum.GetValues<BodyType>().Length;
    private readonly Stack<Body>[] _spare;

    public BodyPool()
    {
        _spare = new Stack<Body>[Kinds * (MaxCircles + 1)];
        for (int i = 0; i < _spare.Length; i++) _spare[i] = new Stack<Body>();
    }

    public void Return(Body body)
    {
        int circles = body.FixtureList.Count;
        if (circles > MaxCircles) return;
        for (int i = 0; i < circles; i++)
            if (body.FixtureList[i].Shape is not CircleShape) return;
        var stack = _spare[Slot(body.BodyType, circles)];
        if (stack.Count < MaxPerKind) stack.Push(body);
    }

    public Body? Take(BodyType type, int circles)
    {
        if (circles > MaxCircles) return null;
        return _spare[Slot(type, circles)].TryPop(out var body) ? body : null;
    }

    public void Clear()
    {
        foreach (var stack in _spare) stack.Clear();
    }

    private static int Slot(BodyType type, int circles) => (int)type * (MaxCircles + 1) + circles;
}
