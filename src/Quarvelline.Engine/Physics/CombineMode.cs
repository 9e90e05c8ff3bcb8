namespace Quarvelline.Engine.Physics;

/// <summary>How two materials' values combine at a contact; of two different modes the larger-numbered one wins.</summary>
public enum CombineMode { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3 }
