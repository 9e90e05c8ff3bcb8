namespace Quarvelline.Engine.Rendering;

public enum TextureFilter { Point = 0, Bilinear = 1 }
