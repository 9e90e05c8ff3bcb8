namespace Quarvelline.Core;

/// <summary>Interface language; Auto follows the system language.</summary>
public enum Language
{
    Auto = 0,
    Russian = 1,
    English = 2,
}
