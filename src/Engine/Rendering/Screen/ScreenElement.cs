using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Base of the screen-space 2D primitives (shapes, sprites, text) for simple scenes and debug overlays.
/// Placed by the object's transform in logical screen pixels: 540x960, origin top left, y down; the z
/// rotation turns the element clockwise on screen. Drawn by the window host in ascending
/// <see cref="SortOrder"/>, ties in hierarchy order (scenes in load order, then kept objects).
/// </summary>
public abstract class ScreenElement : Component
{
    public bool Visible { get; set; } = true;

    public int SortOrder { get; set; }

    /// <summary>The point of the element placed at the object's position: (0,0) top left, (1,1) bottom right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the object in logical screen pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Clockwise rotation on screen in degrees.</summary>
    public float ScreenRotation => Transform.RotationZ;

    public Vector2 ScreenScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>
    /// The unrotated box of an element of <paramref name="size"/> logical pixels, scaled by the object's
    /// scale and placed so that its pivot sits on the object's position.
    /// </summary>
    public ScreenRect GetScreenRect(Vector2 size)
    {
        var scaled = size * ScreenScale;
        var topLeft = ScreenPosition - scaled * Pivot;
        return new ScreenRect(topLeft.X, topLeft.Y, scaled.X, scaled.Y);
    }
}

/// <summary>An axis-aligned rectangle in logical screen pixels (y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}

/// <summary>Gathers the visible screen elements of every loaded scene in drawing order.</summary>
public static class ScreenElements
{
    // The last walk and its order, per thread (each engine runs on one). The order is worked out again only
    // when the walk or a sort key differs from the last one.
    [ThreadStatic] private static OrderCache? _cache;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the visible elements on active objects, sorted by
    /// <see cref="ScreenElement.SortOrder"/>; equal orders keep hierarchy order. Allocates nothing once the list has grown.
    /// </summary>
    public static void Collect(List<ScreenElement> results)
    {
        results.Clear();
        if (GameEngine.CurrentOrNull is null) return;
        SceneManager.FindAll(results);
        var write = 0;
        for (var read = 0; read < results.Count; read++)
        {
            var e = results[read];
            if (e.Visible) results[write++] = e;
        }
        results.RemoveRange(write, results.Count - write);
        (_cache ??= new OrderCache()).Apply(results);
    }

    private sealed class OrderCache
    {
        private ScreenElement[] _walk = new ScreenElement[64];
        private int[] _orders = new int[64];
        private ScreenElement[] _sorted = new ScreenElement[64];
        private long[] _keys = new long[64];
        private int _count = -1;

        public void Apply(List<ScreenElement> results)
        {
            var n = results.Count;
            if (!Matches(results))
            {
                Remember(results);
                Sort(n);
            }
            for (var i = 0; i < n; i++) results[i] = _sorted[i];
        }

        private bool Matches(List<ScreenElement> results)
        {
            if (results.Count != _count) return false;
            for (var i = 0; i < _count; i++)
            {
                var e = results[i];
                if (!ReferenceEquals(e, _walk[i]) || e.SortOrder != _orders[i]) return false;
            }
            return true;
        }

        private void Remember(List<ScreenElement> results)
        {
            var n = results.Count;
            if (_walk.Length < n)
            {
                var size = Math.Max(n, _walk.Length * 2);
                _walk = new ScreenElement[size];
                _orders = new int[size];
                _sorted = new ScreenElement[size];
                _keys = new long[size];
            }
            for (var i = 0; i < n; i++)
            {
                _walk[i] = results[i];
                _orders[i] = results[i].SortOrder;
            }
            // Drop references to elements from a longer earlier walk.
            if (_count > n) Array.Clear(_walk, n, _count - n);
            if (_count > n) Array.Clear(_sorted, n, _count - n);
            _count = n;
        }

        /// <summary>Stable by construction: the walk index breaks ties. Already ordered walks (the usual case) stay linear.</summary>
        private void Sort(int n)
        {
            var ordered = true;
            for (var i = 1; i < n && ordered; i++) ordered = _orders[i - 1] <= _orders[i];
            if (ordered)
            {
                Array.Copy(_walk, _sorted, n);
                return;
            }
            for (var i = 0; i < n; i++)
            {
                _keys[i] = ((long)_orders[i] << 32) | (uint)i;
                _sorted[i] = _walk[i];
            }
            Array.Sort(_keys, _sorted, 0, n);
        }
    }
}
