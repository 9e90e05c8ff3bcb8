/*
 * Contract for reacting to a lost selection, without any event data.
 */
namespace Quarvelline.Engine.UI;

public interface IDeselectHandler { void OnDeselect(); }
