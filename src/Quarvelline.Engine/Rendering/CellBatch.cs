namespace Quarvelline.Engine.Rendering;

/// <summary>One merged mesh made by <see cref="CellBatches"/>: its object and renderer, its area cell and group.</summary>
public readonly record struct CellBatch(GameObject Object, MeshRenderer Renderer, int CellX, int CellZ, int Group);
