/*
 * Contract for reacting to a navigation move, given its direction.
 */
namespace Quarvelline.Engine.UI;

public interface IMoveHandler { void OnMove(MoveDirection direction); }
