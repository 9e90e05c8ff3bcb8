namespace Quarvelline.Engine.UI;

/// <summary>A line of a laid-out text: a range of the string and its width.</summary>
public readonly record struct TextLine(int Start, int End, float Width);
