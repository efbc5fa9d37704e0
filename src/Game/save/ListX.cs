namespace Teskal;

/// <summary>The grow-on-demand rule every record list follows.</summary>
internal static class ListX
{
    /// <summary>The value at index, or the default when the index lies outside the list.</summary>
    public static T At<T>(List<T> list, int index, T fallback = default!) =>
        (uint)index < (uint)list.Count ? list[index] : fallback;

    public static bool Inside<T>(List<T> list, int index) => (uint)index < (uint)list.Count;

    /// <summary>Appends zeros until index exists; false for a negative index, which no record has.</summary>
    public static bool Grow(List<int> list, int index)
    {
        if (index < 0) return false;
        while (list.Count <= index) list.Add(0);
        return true;
    }
}
