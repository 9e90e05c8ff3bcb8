/*
 * Contract for reacting to a pointer press, given its event data.
 */
namespace Quarvelline.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
