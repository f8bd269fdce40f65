namespace Framework.Utils;

/// <summary>In-place shuffle, swap and shifts of any indexable list.</summary>
public static class ListUtilities
{
    /// <summary>Fisher-Yates with the shared random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Random.Range(0, n);
            n--;
            Swap(list, k, n);
        }
    }

    public static void Swap<T>(IList<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    /// <summary>Moves every element <paramref name="shifts"/> places towards the front; the freed tail gets the default.</summary>
    public static void ShiftLeft<T>(IList<T> list, int shifts)
    {
        int count = list.Count;
        CheckShift(shifts, count);
        for (int i = shifts; i < count; i++)
            list[i - shifts] = list[i];
        for (int i = count - shifts; i < count; i++)
            list[i] = default!;
    }

    /// <summary>Moves every element <paramref name="shifts"/> places towards the back; the freed head gets the default.</summary>
    public static void ShiftRight<T>(IList<T> list, int shifts)
    {
        int count = list.Count;
        CheckShift(shifts, count);
        for (int i = count - shifts - 1; i >= 0; i--)
            list[i + shifts] = list[i];
        for (int i = 0; i < shifts; i++)
            list[i] = default!;
    }

    private static void CheckShift(int shifts, int count)
    {
        if (shifts < 0 || shifts > count)
            throw new ArgumentOutOfRangeException(nameof(shifts), shifts, $"a shift must lie between 0 and the list's count ({count})");
    }
}
