namespace Quarvelline.Engine.Rendering;

/// <summary>
/// One step of a frame: what it draws, for which camera (index into the frame's cameras in drawing order, -1 for
/// none) and, for shadow maps, which cascade.
/// </summary>
public readonly record struct RenderPass(RenderPassKind Kind, int Camera = -1, int Cascade = -1);
