/*
 * Contract for reacting to a cancel; the callback carries no data.
 */
namespace Quarvelline.Engine.UI;

public interface ICancelHandler { void OnCancel(); }
