namespace Drom.Main;

/// <summary>
/// Dependency sorter over an adjacency matrix. Edges point from a step to what it depends on; the
/// result read from its last entry to its first gives dependencies first, and steps that do not depend
/// on each other keep the order in which they were added.
/// </summary>
public sealed class TopologicalSorter
{
    private readonly int[] _vertices;
    private readonly int[,] _matrix;
    private readonly int[] _sortedArray;
    private int _numVerts;

    public TopologicalSorter(int size)
    {
        _vertices = new int[size];
        _matrix = new int[size, size];
        _sortedArray = new int[size];
    }

    public int AddVertex(int label)
    {
        _vertices[_numVerts] = label;
        return _numVerts++;
    }

    public void AddEdge(int start, int end) => _matrix[start, end] = 1;

    public int[] Sort()
    {
        while (_numVerts > 0)
        {
            var v = NoSuccessors();
            if (v == -1) throw new Exception("Graph has cycles");
            _sortedArray[_numVerts - 1] = _vertices[v];
            DeleteVertex(v);
        }
        return _sortedArray;
    }

    /// <summary>Orders items so each comes after its dependencies; ties keep the given order.</summary>
    public static List<T> SortByDependencies<T>(IReadOnlyList<T> items, Func<T, IEnumerable<T?>?> dependencies) where T : class
    {
        var sorter = new TopologicalSorter(items.Count);
        var index = new Dictionary<T, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < items.Count; i++) index[items[i]] = sorter.AddVertex(i);
        for (var i = 0; i < items.Count; i++)
        {
            var deps = dependencies(items[i]);
            if (deps is null) continue;
            foreach (var dep in deps)
            {
                if (dep is null || !index.TryGetValue(dep, out var target))
                {
                    throw new KeyNotFoundException("A dependency of " + items[i].GetType().Name + " (" + (dep?.GetType().Name ?? "missing") + ") is not among the sorted steps.");
                }
                sorter.AddEdge(index[items[i]], target);
            }
        }
        var sorted = sorter.Sort();
        var result = new List<T>(items.Count);
        for (var i = sorted.Length - 1; i >= 0; i--) result.Add(items[sorted[i]]);
        return result;
    }

    private int NoSuccessors()
    {
        for (var row = 0; row < _numVerts; row++)
        {
            var hasEdge = false;
            for (var col = 0; col < _numVerts; col++)
            {
                if (_matrix[row, col] > 0)
                {
                    hasEdge = true;
                    break;
                }
            }
            if (!hasEdge) return row;
        }
        return -1;
    }

    private void DeleteVertex(int v)
    {
        if (v != _numVerts - 1)
        {
            for (var j = v; j < _numVerts - 1; j++) _vertices[j] = _vertices[j + 1];
            for (var row = v; row < _numVerts - 1; row++) MoveRowUp(row, _numVerts);
            for (var col = v; col < _numVerts - 1; col++) MoveColLeft(col, _numVerts - 1);
        }
        _numVerts--;
    }

    private void MoveRowUp(int row, int length)
    {
        for (var col = 0; col < length; col++) _matrix[row, col] = _matrix[row + 1, col];
    }

    private void MoveColLeft(int col, int length)
    {
        for (var row = 0; row < length; row++) _matrix[row, col] = _matrix[row, col + 1];
    }
}
