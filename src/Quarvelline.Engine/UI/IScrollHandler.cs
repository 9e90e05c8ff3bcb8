/*
 * Lets an implementing type receive scroll events, with their pointer data, through one method.
 */
namespace Quarvelline.Engine.UI;

public interface IScrollHandler { void OnScroll(PointerEventData e); }
