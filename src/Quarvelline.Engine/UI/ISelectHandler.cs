/*
 * Contract for reacting to being selected, without any event data.
 */
namespace Quarvelline.Engine.UI;

public interface ISelectHandler { void OnSelect(); }
