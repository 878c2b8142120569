namespace Framework.Map;

/// <summary>
/// The search state of one cell: total cost, cost so far, estimate, the cell,
/// the node it is reached from (the start is its own parent) and its status.
/// </summary>
public sealed class PathNode
{
    public float _f;
    public float _g;
    public float _h;
    public MapCell _pos;
    public PathNode? _parent;
    public PathNodeStatus _status;

    // The search that last touched the node; in any other search its status is none,
    // so that starting a search does not have to visit every node.
    internal int _search;
}
