namespace Warline.Platform.Core;

/// <summary>
/// Lists lent for the length of one walk that may change what it walks (a component list while its behaviours
/// are switched off, a child list while children are destroyed), so that a battle's many births and deaths make no
/// garbage. Walks nest (a callback may start another), so each borrower gets a list of its own.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic] static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var stack = free ??= new Stack<List<T>>();
        return stack.Count > 0 ? stack.Pop() : new List<T>();
    }

    public static List<T> Rent(List<T> copyOf)
    {
        var list = Rent();
        list.AddRange(copyOf);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
