/*
 * Names the search states of a PathNode; a new node starts at none.
 */
namespace Framework.Map;

public enum PathNodeStatus
{
    none = 0,
    open = 1,
    closed = 2,
}
