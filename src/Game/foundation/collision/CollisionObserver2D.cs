using Zephrane.Engine;

namespace Vellmar.Collision;

/// <summary>Finds, or adds next to the collider, the listener for a component that sits above the collider.</summary>
public sealed class CollisionObserver2D : Behaviour
{
    private ColliderListener2D? _colliderListener;

    public ColliderListener2D? ColliderListener
    {
        get
        {
            if (_colliderListener.IsAlive()) return _colliderListener;
            _colliderListener = GetComponentInChildren<ColliderListener2D>();
            if (_colliderListener is not null) return _colliderListener;
            var collider = GetComponentInChildren<Collider2D>();
            if (collider is null)
            {
                Log.Error("Couldn't find or add ColliderListener2D nor Collider2D in " + Owner.Name, this);
                return null;
            }
            _colliderListener = collider.Owner.AddComponent<ColliderListener2D>();
            return _colliderListener;
        }
        set => _colliderListener = value;
    }
}
