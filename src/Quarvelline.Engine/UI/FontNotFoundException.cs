namespace Quarvelline.Engine.UI;

/// <summary>Raised when no TrueType font for the interface can be found on the system.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message) : base(message) { }
}
