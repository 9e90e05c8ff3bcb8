/*
 * Lists the wrap modes a Texture2D can carry.
 */
namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Clamp is zero, so default(TextureWrap) matches Texture2D's initial Wrap.
/// </summary>
public enum TextureWrap { Clamp = 0, Repeat = 1 }
