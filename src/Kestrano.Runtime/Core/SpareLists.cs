namespace Kestrano.Runtime;

/// <summary>Emptied lists kept for the next snapshot, so walking a list that may change costs no garbage.</summary>
internal sealed class SpareLists<T>
{
    private readonly Stack<List<T>> _spare = new();

    public List<T> Rent() => _spare.TryPop(out var list) ? list : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _spare.Push(list);
    }
}
