using Quarvelline.Engine;
using Quarvelline.Maps;

namespace Quarvelline.Gameplay;

/// <summary>A time-trial course: an id, a title, a start point and the gates in flying order.</summary>
public sealed class Track : Component
{
    public string? id;
    public string? title;
    public SpawnPoint? start;
    public List<Gate?> gates = new();

    public string? Id => id;
    public string? Title => title;
    public SpawnPoint? StartPoint => start;

    /// <summary>The gates in flying order; missing entries still count.</summary>
    public IReadOnlyList<Gate?> Gates => gates;

    public void Configure(string? trackId, string? trackTitle, SpawnPoint? startPoint, IEnumerable<Gate?> orderedGates)
    {
        id = trackId;
        title = trackTitle;
        start = startPoint;
        gates = new List<Gate?>(orderedGates ?? Array.Empty<Gate?>());
    }

    /// <summary>
    /// Takes the gates from this object and its active children in hierarchy order and names them Gate_01,
    /// Gate_02, and so on: a track is laid out as a parent with its gates as children in flying order.
    /// </summary>
    public void CollectGatesFromChildren()
    {
        var found = new List<Gate>();
        GameObject.GetComponentsInChildren(found);
        gates = new List<Gate?>(found.Count);
        for (var i = 0; i < found.Count; i++)
        {
            gates.Add(found[i]);
            var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Gate_{0:00}", i + 1);
            found[i].GameObject.Name = name;
            found[i].Transform.Name = name;
        }
    }
}
