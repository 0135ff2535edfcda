using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zephrane.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, transform, ordered children and components.
/// <para>An object is either detached (built by code or a template, not in any scene: no lifecycle
/// hooks run) or attached to a scene. Components of an attached object that is active in the
/// hierarchy are created (<see cref="Behaviour.OnCreate"/>) and enabled at once; those of an inactive
/// one are created the first time the object becomes active.</para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates a detached object; attach it with <see cref="SetParent"/> or <see cref="Scene.AddRoot"/>.</summary>
    public SceneObject(string name = "Object")
    {
        _name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates an object under a parent, or as a root of the active scene.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.SetParent(parent, false);
        else SceneManager.ActiveScene.AddRoot(obj);
        return obj;
    }

    public override string Name { get => _name; set => _name = value; }

    public string Tag { get; set; } = "Untagged";

    private int _layer;

    public int Layer
    {
        get => _layer;
        set { if (_layer != value) { _layer = value; Physics2DWorld.ObjectChanged(this); } }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object belongs to; null while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The template this object was made from, when it was instantiated from one.</summary>
    public ObjectTemplate? Origin { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Attached to a loaded scene, active in the hierarchy and not destroyed: its behaviours run.</summary>
    internal bool IsLive => Scene is { IsLoaded: true } && ActiveInHierarchy && !IsDestroyed;

    internal bool DestroyPending { get; set; }

    /// <summary>Set once a canvas was on this object or below it, and never cleared; moving such an object can change which canvases are roots.</summary>
    internal bool MayHoldCanvas;

    /// <summary>Set once a rect transform was put on this object, and never cleared; layout ignores changes near objects without.</summary>
    internal bool MayHoldRect { get; private set; }

    // The first rect transform put on the object: layout asks for it on every object it passes.
    private UI.RectTransform? _rect;

    /// <summary>As <c>GetComponent&lt;RectTransform&gt;()</c>, without a search while the first one stands.</summary>
    internal UI.RectTransform? RectComponent
    {
        get
        {
            if (!MayHoldRect) return null;
            var rect = _rect;
            return rect is not null && !rect.IsDestroyed ? rect : GetComponent<UI.RectTransform>();
        }
    }

    /// <summary>
    /// Live graphics that take rays (enabled raycast targets) on this object or below it, kept by the graphics and
    /// carried along when the object moves; ray casts skip subtrees without one.
    /// </summary>
    internal int RayTargets;

    /// <summary>The UI system's current gathering of changes when this object (holding a rect) joined it, itself or under a member.</summary>
    internal long LayoutGathering;

    /// <summary>Set once a 2D collider was on this object or below it, and never cleared; moving an object without one touches no physics.</summary>
    private bool _mayHoldCollider;

    internal bool MayHoldCollider => _mayHoldCollider;

    private static void NoteCollider(SceneObject? from)
    {
        for (var o = from; o is not null && !o._mayHoldCollider; o = o.Parent) o._mayHoldCollider = true;
    }

    private bool _lifeWatched;
    private static long s_lifeChanges;

    /// <summary>
    /// Counts changes of <see cref="ActiveInHierarchy"/>, destroys, and destroys of components, on the objects that
    /// asked with <see cref="WatchLife"/>. While it stands still, whatever was read of their liveness still holds, so a
    /// caller can skip rereading a long list of them each frame.
    /// </summary>
    public static long WatchedLifeChanges => Volatile.Read(ref s_lifeChanges);

    /// <summary>From now on this object's liveness changes count in <see cref="WatchedLifeChanges"/> (never undone).</summary>
    public void WatchLife() => _lifeWatched = true;

    internal void NoteLifeChange()
    {
        if (_lifeWatched) Interlocked.Increment(ref s_lifeChanges);
    }

    public int SiblingIndex
    {
        get => Parent is not null ? Parent._children.IndexOf(this) : Scene?.RootList.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    /// <summary>
    /// Told after an object's activation, parent or sibling order changed, and with the parent before a child
    /// leaves it; the UI re-lays out only what such a change touches.
    /// </summary>
    internal static Action<SceneObject>? StructureChanged;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? Scene?.RootList;
        if (list is null) return;
        // Already there: nothing moves, so nothing re-lays out.
        var at = list.IndexOf(this);
        if (at >= 0 && at == Math.Clamp(index, 0, list.Count - 1)) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // The order is the parent's: this subtree itself is unchanged, so what layout measured in it still holds.
        TouchLayout(Parent ?? this);
        StructureChanged?.Invoke(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
        TouchLayout();
        StructureChanged?.Invoke(this);
    }

    /// <summary>
    /// Re-parents the object (null makes it a root of its scene). With <paramref name="worldPositionStays"/>
    /// the world placement is kept, otherwise the local values are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            scale = Transform.LossyScale;
        }

        var oldParent = Parent;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RootList.Remove(this);

        Parent = parent;
        Transform.SetParentLink(parent?.Transform);
        var newScene = parent is not null ? parent.Scene : Scene;
        if (parent is not null) parent._children.Add(this);
        else newScene?.RootList.Add(this);
        if (MayHoldCanvas) UI.CanvasTree.Moved(this);
        if (RayTargets != 0) UI.RayTargetCount.Moved(this, oldParent);
        if (_mayHoldCollider) NoteCollider(parent);
        Transform.MarkDirty();
        if (worldPositionStays)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
        }

        SetSceneRecursive(newScene);
        RefreshActive();
        if (_mayHoldCollider) Physics2DWorld.SubtreeChanged(this);
        oldParent?.TouchLayout();
        TouchLayout();
        if (StructureChanged is { } changed)
        {
            if (oldParent is not null) changed(oldParent);
            changed(this);
        }
    }

    internal void AttachAsRoot(Scene scene)
    {
        if (Parent is not null) { Parent.TouchLayout(); StructureChanged?.Invoke(Parent); }
        var oldParent = Parent;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RootList.Remove(this);
        Parent = null;
        Transform.SetParentLink(null);
        scene.RootList.Add(this);
        if (MayHoldCanvas) UI.CanvasTree.Moved(this);
        if (RayTargets != 0) UI.RayTargetCount.Moved(this, oldParent);
        Transform.MarkDirty();
        SetSceneRecursive(scene);
        RefreshActive();
        if (_mayHoldCollider) Physics2DWorld.SubtreeChanged(this);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        // Every object below a live one shares its scene: moving within a scene (pooled effects under their guns) walks nothing.
        if (ReferenceEquals(Scene, scene) && !IsDestroyed) return;
        Scene = scene;
        for (var i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void DetachFromScene()
    {
        if (Parent is not null) { Parent.TouchLayout(); StructureChanged?.Invoke(Parent); }
        var oldParent = Parent;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RootList.Remove(this);
        Parent = null;
        if (RayTargets != 0) UI.RayTargetCount.Moved(this, oldParent);
        // Not marked dirty: a destroyed object keeps the world values it had.
        Transform.SetParentLink(null);
    }

    internal void RefreshActive()
    {
        var active = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        var wasLive = IsLiveFlag;
        var wasActive = ActiveInHierarchy;
        if (active != wasActive) NoteLifeChange();
        ActiveInHierarchy = active;
        var live = IsLive;
        IsLiveFlag = live;
        // Below reads only whether this is active and live (its scene is theirs): when neither changed, nothing below did.
        if (active == wasActive && live == wasLive) return;
        // Hooks may destroy, add or re-parent while these loops run: walk snapshots. Components added
        // meanwhile were woken by AddComponent, children attached meanwhile refreshed by SetParent.
        // A pooled copy has a handful of each, so its snapshot lives on the stack.
        if (live != wasLive && _components.Count > 0)
        {
            var few = new Few<Component>();
            var components = Snapshot(_components, few, out var rented);
            if (live && _wokenVersion != ComponentVersion)
            {
                // Parents wake before children; components in order. A pooled copy comes back with the same ones,
                // all woken: only a change of the list since the last full pass brings one that was not.
                var version = ComponentVersion;
                for (var i = 0; i < components.Length; i++) components[i].Wake();
                _wokenVersion = version;
            }
            for (var i = 0; i < components.Length; i++) components[i].RefreshEnabled();
            if (rented is not null) ArrayPool<Component>.Shared.Return(rented, clearArray: true);
        }
        if (_children.Count == 1)
        {
            // A snapshot of one is the local (pooled shots have one child each).
            var only = _children[0];
            only.RefreshActive();
        }
        else if (_children.Count > 1)
        {
            var few = new Few<SceneObject>();
            var children = Snapshot(_children, few, out var rented);
            for (var i = 0; i < children.Length; i++) children[i].RefreshActive();
            if (rented is not null) ArrayPool<SceneObject>.Shared.Return(rented, clearArray: true);
        }
    }

    /// <summary>Room for a short snapshot on the stack.</summary>
    [InlineArray(8)]
    private struct Few<T>
    {
        private T _first;
    }

    /// <summary>A copy of <paramref name="list"/>: in <paramref name="few"/> when it fits, else in a rented array.</summary>
    private static Span<T> Snapshot<T>(List<T> list, Span<T> few, out T[]? rented)
    {
        var count = list.Count;
        rented = count <= few.Length ? null : ArrayPool<T>.Shared.Rent(count);
        var snapshot = rented is null ? few[..count] : rented.AsSpan(0, count);
        list.CopyTo(snapshot);
        return snapshot;
    }

    /// <summary>The component version at the last pass that woke every component (-1: none yet).</summary>
    private int _wokenVersion = -1;

    /// <summary>Whether this object's components have been told they are live.</summary>
    internal bool IsLiveFlag { get; private set; }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException(type + " is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new DestroyedObjectException("Cannot add a component to a destroyed object.");
        if (component.Owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        _components.Add(component);
        ComponentVersion++;
        component.Attached();
        if (component is Collider2D) NoteCollider(this);
        else if (component is UI.RectTransform rect) { MayHoldRect = true; _rect ??= rect; }
        Physics2DWorld.ObjectChanged(this);
        TouchLayout();
        if (IsLiveFlag)
        {
            component.Wake();
            component.RefreshEnabled();
        }
        return component;
    }

    /// <summary>Adds and configures a component in one expression; handy in scene builders.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        component.Owner = this;
        _components.Add(component);
        ComponentVersion++;
        component.Attached();
        if (component is Collider2D) NoteCollider(this);
        else if (component is UI.RectTransform rect) { MayHoldRect = true; _rect ??= rect; }
        Physics2DWorld.ObjectChanged(this);
        TouchLayout();
        configure?.Invoke(component);
        if (IsLiveFlag)
        {
            component.Wake();
            component.RefreshEnabled();
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            if (ReferenceEquals(component, _rect)) _rect = null;
            ComponentVersion++;
            Physics2DWorld.ObjectChanged(this);
            TouchLayout();
        }
    }

    private static long s_layoutStamp;

    /// <summary>Last change anywhere in this subtree that layout reads (structure, components, rects, layout values); layout skips subtrees whose stamp it has seen.</summary>
    internal long LayoutStamp;

    /// <summary>Counts every change layout reads, anywhere (resolved rects stay valid while it stands still).</summary>
    internal static long LayoutChanges => Volatile.Read(ref s_layoutStamp);

    /// <summary>Stamps this object and its ancestors: the subtree changed.</summary>
    internal void TouchLayout() => TouchLayout(this);

    /// <summary>Counts a change and stamps <paramref name="from"/> and its ancestors (none when null).</summary>
    internal static void TouchLayout(SceneObject? from)
    {
        var stamp = Interlocked.Increment(ref s_layoutStamp);
        for (var o = from; o is not null; o = o.Parent) o.LayoutStamp = stamp;
    }

    /// <summary>Counts every change of the component list, for caches of what the object carries.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>The physics' cache of this object's contact handlers.</summary>
    internal ContactHandlers? ContactHandlers { get; set; }

    /// <summary>A contact handler here changed its <see cref="ITriggerHandler2D.WantsTriggerStay"/>: the physics reads the wishes again.</summary>
    public void RefreshContactHandlers()
    {
        ContactHandlers = null;
        StayWishVersion = -1;
        Physics2DWorld.ObjectChanged(this);
    }

    /// <summary>The physics' copy of its handlers' stay wish, valid while <see cref="StayWishVersion"/> is the component version.</summary>
    internal bool WantsTriggerStay;

    internal int StayWishVersion = -1;

    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        if (SealedType<T>.Is)
        {
            // A sealed type matches only itself: one type compare per component instead of a cast that walks each one's bases.
            var type = typeof(T);
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.GetType() == type && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
        }
    }

    /// <summary>First T on this object or its descendants, depth first in child order; skips inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var obj = this; obj is not null; obj = obj.Parent)
        {
            if (!includeInactive && !obj.ActiveInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (or at once when detached or no engine runs).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null || Scene is null)
        {
            DestroyImmediate();
            return;
        }
        DestroyPending = true;
        engine.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its subtree now: disable and destroy hooks run children first.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        DestroyTree();
        DetachFromScene();
        Scene = null;
    }

    internal void DestroyTree()
    {
        if (IsDestroyed) return;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].DestroyFromOwner();
        IsDestroyed = true;
        NoteLifeChange();
        IsLiveFlag = false;
    }

    /// <summary>Keeps the root of this object across every scene load.</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        var keep = SceneManager.KeepScene;
        if (ReferenceEquals(root.Scene, keep)) return;
        root.AttachAsRoot(keep);
    }
}
