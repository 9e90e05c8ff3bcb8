namespace Quarvelline.Maps;

/// <summary>A time-trial track as the menus list it.</summary>
public readonly record struct TrackInfo(string Id, string Title, int Gates);
