using System.Collections;

namespace Vexlark.Engine;

/// <summary>A fixed-length list whose items are made the first time each is read, then kept.</summary>
public sealed class MadeOnFirstUse<T>(int count, Func<int, T> make) : IReadOnlyList<T> where T : class
{
    private readonly T?[] _items = new T?[count];

    public int Count => _items.Length;

    public T this[int index] => _items[index] ??= make(index);

    /// <summary>Whether item <paramref name="index"/> has been made yet.</summary>
    public bool IsMade(int index) => _items[index] != null;

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _items.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
