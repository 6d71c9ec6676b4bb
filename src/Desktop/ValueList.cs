namespace TinyQuest.Desktop;

/// <summary>
/// A growable array of this program's own structs, for the lists the first frames fill. The framework's generic
/// collections are compiled ahead of time only for the element types the framework itself uses: a list of one of this
/// program's structs was compiled at run time on first use, which the window's first frame waited for. This type is
/// compiled ahead of time with the program for each of its structs it holds (not for the framework's own value
/// types, such as float: wrap those in a struct of the program's).
/// </summary>
public sealed class ValueList<T> where T : struct
{
    T[] items = new T[4];

    public int Count { get; private set; }

    public T this[int i] => (uint)i < (uint)Count ? items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Add(T item)
    {
        if (Count == items.Length)
        {
            var more = new T[items.Length * 2];
            Array.Copy(items, more, Count);
            items = more;
        }
        items[Count++] = item;
    }

    /// <summary>Empties the list, letting go of what its items referred to.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
