/*
 * Contract for reacting to a pointer release, given its event data.
 */
using System.Numerics;

namespace Quarvelline.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
