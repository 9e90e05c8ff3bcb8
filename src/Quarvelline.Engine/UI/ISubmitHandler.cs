/*
 * Contract for reacting to a submit; the callback carries no data.
 */
namespace Quarvelline.Engine.UI;

public interface ISubmitHandler { void OnSubmit(); }
