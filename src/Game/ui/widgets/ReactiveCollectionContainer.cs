using R3;
using Zephrane.Engine;

namespace Drom.UI;

/// <summary>A list view that publishes how many elements it shows.</summary>
public interface IReactiveCollectionContainer
{
    Observable<int> ItemCount { get; }
}

/// <summary>The view of one element of a <see cref="ReactiveCollectionContainer{TCollectionItem, TContainerItem}"/>.</summary>
public abstract class ReactiveCollectionContainerItem<T> : Behaviour, IDisposable
{
    /// <summary>Binds the view to its element.</summary>
    public abstract void Initialize(T item);

    /// <summary>Releases what <see cref="Initialize"/> bound.</summary>
    public abstract void Dispose();
}

/// <summary>
/// Keeps one view per element of a reactive collection under <see cref="ContainerParent"/>, child index = element
/// index, through additions, removals, moves, replacements and resets.
/// </summary>
public class ReactiveCollectionContainer<TCollectionItem, TContainerItem> : Behaviour, IReactiveCollectionContainer
    where TContainerItem : ReactiveCollectionContainerItem<TCollectionItem>
{
    private readonly CompositeDisposable _disposables = new();
    private readonly BehaviorSubject<int> _itemCount = new(0);

    public SceneObject? ContainerParent { get; set; }

    /// <summary>Switches the parent's object off while the collection is empty.</summary>
    public bool DisableContainerWhenNoItems { get; set; }

    public ObjectTemplate? ContainerItemTemplate { get; set; }

    /// <summary>
    /// While the container's object is inactive, changes only mark the views stale; they are built anew when it
    /// becomes active again. Spares rebuilding the views of a hidden tab on every change of its list.
    /// </summary>
    public bool DeferWhileHidden { get; set; }

    private bool _stale;

    public IReadOnlyReactiveCollection<TCollectionItem>? Collection { get; private set; }

    public virtual Observable<int> ItemCount => _itemCount;

    public virtual void Bind(IReadOnlyReactiveCollection<TCollectionItem> collection)
    {
        Collection = collection;
        if (_disposables.Count > 0) _disposables.Clear();
        if (Deferred()) _stale = true;
        else foreach (var item in collection) CreateContainerItemInstance(item, ContainerParent);
        _disposables.Add(collection.ObserveAdd().Subscribe(OnAdd));
        _disposables.Add(collection.ObserveRemove().Subscribe(OnRemove));
        _disposables.Add(collection.ObserveMove().Subscribe(OnMove));
        _disposables.Add(collection.ObserveReplace().Subscribe(OnReplace));
        _disposables.Add(collection.ObserveReset().Subscribe(_ => OnReset()));
        _disposables.Add(collection.ObserveCountChanged(true).Subscribe(OnCountChanged));
        _disposables.Add(collection.ObserveCountChanged(true).Subscribe(c => _itemCount.OnNext(c)));
    }

    /// <summary>A copy of the template under the parent, initialised with the element; nothing on a handled failure.</summary>
    public virtual TContainerItem? CreateContainerItemInstance(TCollectionItem item, SceneObject? parent)
    {
        try
        {
            var view = TakeFreeView(parent) ?? ContainerItemTemplate!.Instantiate(parent).GetComponent<TContainerItem>()!;
            view.Initialize(item);
            return view;
        }
        catch (Exception e) when (IsHandled(e))
        {
            Handled(e);
            return null;
        }
    }

    public virtual void OnAdd(CollectionAddEvent<TCollectionItem> e)
    {
        if (Deferred()) return;
        try
        {
            var view = CreateContainerItemInstance(e.Value, ContainerParent);
            view!.Owner.SetSiblingIndex(e.Index);
        }
        catch (Exception ex) when (IsHandled(ex))
        {
            Handled(ex);
        }
    }

    public virtual void OnRemove(CollectionRemoveEvent<TCollectionItem> e)
    {
        if (Deferred()) return;
        try
        {
            // A removed view lets go of its element too, so it no longer reacts while its object awaits destruction.
            RemoveView(ContainerParent!.GetChild(e.Index));
        }
        catch (Exception ex) when (IsHandled(ex))
        {
            Handled(ex);
        }
    }

    public virtual void OnMove(CollectionMoveEvent<TCollectionItem> e)
    {
        if (Deferred()) return;
        try
        {
            ContainerParent!.GetChild(e.OldIndex).SetSiblingIndex(e.NewIndex);
        }
        catch (Exception ex) when (IsHandled(ex))
        {
            Handled(ex);
        }
    }

    public virtual void OnReplace(CollectionReplaceEvent<TCollectionItem> e)
    {
        if (Deferred()) return;
        try
        {
            RemoveView(ContainerParent!.GetChild(e.Index));
            var view = CreateContainerItemInstance(e.NewValue, ContainerParent);
            view!.Owner.SetSiblingIndex(e.Index);
        }
        catch (Exception ex) when (IsHandled(ex))
        {
            Handled(ex);
        }
    }

    public virtual void OnReset()
    {
        if (Deferred()) return;
        var parent = ContainerParent;
        if (!parent.IsAlive()) return;
        try
        {
            for (var i = LiveChildCount(parent!) - 1; i >= 0; i--) RemoveView(parent!.GetChild(i));
        }
        catch (Exception ex) when (IsHandled(ex))
        {
            Handled(ex);
        }
    }

    public virtual void OnCountChanged(int count)
    {
        if (DisableContainerWhenNoItems && ContainerParent.IsAlive()) ContainerParent!.SetActive(count > 0);
    }

    private bool Deferred()
    {
        if (!DeferWhileHidden || Owner.ActiveInHierarchy) return false;
        _stale = true;
        return true;
    }

    protected override void OnEnable()
    {
        if (!_stale || Collection is null) return;
        _stale = false;
        OnReset();
        // The old views wait behind the live ones until the end of the frame: place the new ones before them.
        var index = 0;
        foreach (var item in Collection) CreateContainerItemInstance(item, ContainerParent)?.Owner.SetSiblingIndex(index++);
    }

    // The views of removed elements wait, switched off under a holder of their own, for the next element: a list
    // redrawn anew takes its old views back instead of building and destroying whole cards.
    private readonly Stack<TContainerItem> _freeViews = new();
    private SceneObject? _freeHolder;

    private TContainerItem? TakeFreeView(SceneObject? parent)
    {
        while (_freeViews.TryPop(out var view))
        {
            if (!view.IsAlive()) continue;
            view.Owner.SetParent(parent, false);
            return view;
        }
        return null;
    }

    private bool TryKeepView(SceneObject child)
    {
        var view = child.GetComponent<TContainerItem>();
        if (view is null) return false;
        view.Dispose();
        if (!_freeHolder.IsAlive())
        {
            // A root of the container's scene: the views' parent may be the container's own object.
            _freeHolder = new SceneObject("FreeViews");
            _freeHolder.SetActive(false);
            (Owner.Scene ?? SceneManager.ActiveScene).AddRoot(_freeHolder);
        }
        child.SetParent(_freeHolder, false);
        _freeViews.Push(view);
        return true;
    }

    // Destruction waits for the end of the frame; moving the view behind the live ones first keeps
    // child index = element index for the changes that follow in the same frame.
    private readonly HashSet<SceneObject> _dying = new();

    private void RemoveView(SceneObject child)
    {
        if (TryKeepView(child)) return;
        child.SetAsLastSibling();
        _dying.Add(child);
        _dying.RemoveWhere(o => !o.IsAlive());
        child.Destroy();
    }

    private int LiveChildCount(SceneObject parent) => parent.ChildCount - parent.Children.Count(c => _dying.Contains(c) && c.IsAlive());

    // A missing reference or a destroyed object is logged and skipped; anything else (a bad child index) propagates.
    private static bool IsHandled(Exception e) => e is NullReferenceException or DestroyedObjectException;

    private void Handled(Exception e) => Log.Info("<color=red>Handled Exception</color> " + e.Message, this);

    protected override void OnDestroy()
    {
        if (_freeHolder.IsAlive()) _freeHolder!.Destroy();
        _freeViews.Clear();
        _disposables.Dispose();
        _itemCount.Dispose();
    }
}
