namespace Quarvelline.Engine.Rendering;

/// <summary>How a texture is filtered; trilinear also builds and blends mipmaps.</summary>
public enum TextureFilter { Point = 0, Bilinear = 1, Trilinear = 2 }
