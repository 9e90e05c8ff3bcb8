using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Platform;

/// <summary>Receives every event the desktop host polls, before the host acts on it.</summary>
public delegate void RawEventHandler(ref SDL_Event e);
