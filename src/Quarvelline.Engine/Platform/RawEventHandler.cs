using SDL;

namespace Quarvelline.Engine.Platform;

/// <summary>Receives every event the desktop host polls, before the host acts on it.</summary>
public delegate void RawEventHandler(ref SDL_Event e);
