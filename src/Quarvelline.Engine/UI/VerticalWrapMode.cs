/*
 * Offers two vertical modes; Truncate, being 0, is what an unset field holds.
 */
using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
