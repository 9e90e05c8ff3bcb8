using Quarvelline.Engine;

namespace Quarvelline.Core;

/// <summary>
/// What one merged mesh holds, for <see cref="DrawBreakdown"/>: runs of triangles, each with the label of the part
/// that made them and of the map section that placed it. Only made while the breakdown is switched on.
/// </summary>
public sealed class DrawContents : Component
{
    internal int[] Parts = Array.Empty<int>();
    internal int[] Sections = Array.Empty<int>();
    internal int[] Triangles = Array.Empty<int>();
    /// <summary>The kind of merged mesh this is (its material and level of detail or detail layer); -1: none.</summary>
    internal int Kind = -1;

    internal void Set(List<(int Part, int Section, int Triangles)> runs, int kind)
    {
        Kind = kind;
        Parts = new int[runs.Count];
        Sections = new int[runs.Count];
        Triangles = new int[runs.Count];
        for (var i = 0; i < runs.Count; i++) (Parts[i], Sections[i], Triangles[i]) = runs[i];
    }
}
