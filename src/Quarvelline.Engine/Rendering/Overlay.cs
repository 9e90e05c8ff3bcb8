using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>The overlay lists the renderer draws over the 3D view, in <see cref="OverlayDrawList.SortOrder"/>.</summary>
public static class Overlay
{
    private static readonly List<OverlayDrawList> lists = new();
    private static bool unsorted;

    /// <summary>The registered lists, lowest sort order first (equal orders keep their order of adding).</summary>
    public static IReadOnlyList<OverlayDrawList> Lists
    {
        get
        {
            if (unsorted) Sort();
            return lists;
        }
    }

    public static void Add(OverlayDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (lists.Contains(list)) return;
        lists.Add(list);
        unsorted = true;
    }

    public static bool Remove(OverlayDrawList list) => lists.Remove(list);

    /// <summary>Forgets every list (tests, host shutdown).</summary>
    public static void Clear() => lists.Clear();

    internal static void MarkUnsorted() => unsorted = true;

    // Insertion sort: stable and allocation-free, and the lists are few and nearly sorted.
    private static void Sort()
    {
        unsorted = false;
        for (var i = 1; i < lists.Count; i++)
        {
            var item = lists[i];
            var j = i - 1;
            while (j >= 0 && lists[j].SortOrder > item.SortOrder)
            {
                lists[j + 1] = lists[j];
                j--;
            }
            lists[j + 1] = item;
        }
    }
}
