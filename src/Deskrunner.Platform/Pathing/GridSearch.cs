namespace Deskrunner.Platform.Pathing;

/// <summary>
/// A* over a grid's cells: eight neighbours, a diagonal step only where both cells beside it are walkable, the
/// octile distance as heuristic. One search at a time that can be run a few expansions at a go, so a long one is
/// spread over frames. Every array is made with the grid, so a search allocates nothing.
/// </summary>
internal sealed class GridSearch
{
    public enum Outcome
    {
        Running,
        Found,
        NotFound,
    }

    private const float Diagonal = 1.41421356f;

    private readonly bool[] _walkable;
    private readonly int _width;
    private readonly int _depth;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;

    // A cell is fresh for the current search unless its mark equals the search's number, so nothing is cleared
    // between searches.
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _searchId;

    // Binary min-heap on f; _heapPos lets a cheaper route to a queued cell move it up in place.
    private readonly int[] _heap;
    private readonly int[] _heapPos;
    private int _heapCount;

    private int _goal;
    private int _goalX;
    private int _goalZ;

    public GridSearch(bool[] walkable, int width, int depth)
    {
        _walkable = walkable;
        _width = width;
        _depth = depth;
        var n = width * depth;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapPos = new int[n];
    }

    public bool Active { get; private set; }

    public void Begin(int start, int goal)
    {
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _searchId = 1;
        }
        _goal = goal;
        _goalX = goal % _width;
        _goalZ = goal / _width;
        _heapCount = 0;
        _seen[start] = _searchId;
        _g[start] = 0;
        _parent[start] = -1;
        _f[start] = Heuristic(start);
        Push(start);
        Active = true;
    }

    public void Cancel() => Active = false;

    /// <summary>Expands cells until the goal is taken, the open set runs dry or <paramref name="budget"/> is spent.</summary>
    public Outcome Run(ref int budget)
    {
        while (budget > 0)
        {
            if (_heapCount == 0)
            {
                Active = false;
                return Outcome.NotFound;
            }
            var cell = Pop();
            if (cell == _goal)
            {
                Active = false;
                return Outcome.Found;
            }
            budget--;
            _closed[cell] = _searchId;
            var x = cell % _width;
            var z = cell / _width;
            var west = x > 0 && _walkable[cell - 1];
            var east = x < _width - 1 && _walkable[cell + 1];
            var south = z > 0 && _walkable[cell - _width];
            var north = z < _depth - 1 && _walkable[cell + _width];
            if (west) Relax(cell, cell - 1, 1);
            if (east) Relax(cell, cell + 1, 1);
            if (south) Relax(cell, cell - _width, 1);
            if (north) Relax(cell, cell + _width, 1);
            if (west && south && _walkable[cell - _width - 1]) Relax(cell, cell - _width - 1, Diagonal);
            if (east && south && _walkable[cell - _width + 1]) Relax(cell, cell - _width + 1, Diagonal);
            if (west && north && _walkable[cell + _width - 1]) Relax(cell, cell + _width - 1, Diagonal);
            if (east && north && _walkable[cell + _width + 1]) Relax(cell, cell + _width + 1, Diagonal);
        }
        return Outcome.Running;
    }

    /// <summary>Writes the cells of the found route, start first, and returns how many.</summary>
    public int CopyRoute(int[] into)
    {
        var count = 0;
        for (var c = _goal; c >= 0; c = _parent[c]) count++;
        var i = count;
        for (var c = _goal; c >= 0; c = _parent[c]) into[--i] = c;
        return count;
    }

    private void Relax(int from, int to, float cost)
    {
        if (_closed[to] == _searchId) return;
        var g = _g[from] + cost;
        if (_seen[to] != _searchId)
        {
            _seen[to] = _searchId;
            _g[to] = g;
            _parent[to] = from;
            _f[to] = g + Heuristic(to);
            Push(to);
        }
        else if (g < _g[to] - 1e-5f)
        {
            _f[to] -= _g[to] - g;
            _g[to] = g;
            _parent[to] = from;
            SiftUp(_heapPos[to]);
        }
    }

    private float Heuristic(int cell)
    {
        var dx = Math.Abs(cell % _width - _goalX);
        var dz = Math.Abs(cell / _width - _goalZ);
        return dx + dz + (Diagonal - 2) * Math.Min(dx, dz);
    }

    // Among equal f the deeper cell goes first: it is closer to the goal, so ties on open ground cost little.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void Push(int cell)
    {
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var cell = _heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (!Before(cell, p)) break;
            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        var cell = _heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            var c = _heap[child];
            if (!Before(c, cell)) break;
            _heap[i] = c;
            _heapPos[c] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }
}
