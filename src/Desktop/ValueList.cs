namespace TinyQuest.Desktop;

/// <summary>
/// A growable array of this program's own structs, for the lists the first frames fill.
/// <para>
/// The rule for generics over this program's structs and enums, written here once. A ReadyToRun build (the Windows
/// and macOS packages; the linux-x64 one is NativeAOT and compiles everything ahead of time) compiles each assembly
/// on its own: code for a generic instantiation is made ahead of time only where the generic and every type it is
/// instantiated over belong to the assembly being compiled. So the framework's generics (<c>List&lt;T&gt;</c>,
/// <c>Dictionary&lt;K, V&gt;</c>, <c>Enum.Parse&lt;T&gt;</c>, <c>Array.Sort&lt;T&gt;</c> …) over one of our structs or enums
/// are compiled at run time on first use, and the first frame waits for them; over classes they share the
/// framework's precompiled code and cost nothing. A hand-made generic such as this one is compiled ahead of time for
/// each struct it holds, but only while it lives in the assembly of that struct: moved to the Platform and
/// instantiated here, or used here over a Platform struct, run-time compilation comes back (and for the framework's
/// own value types, such as float, wrap them in a struct of ours). The package tests list what the ReadyToRun build
/// compiles at run time on its first frames and fail on any such generic.
/// </para>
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
