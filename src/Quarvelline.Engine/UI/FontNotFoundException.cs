using System.Diagnostics;
using System.Runtime.InteropServices;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Quarvelline.Engine.UI;

/// <summary>Raised when no TrueType font for the interface can be found on the system.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message) : base(message) { }
}
