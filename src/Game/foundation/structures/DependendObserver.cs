using System.ComponentModel;
using Component = Zephrane.Engine.Component;
using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>Follows the property changes of a sibling component.</summary>
public abstract class DependendObserver<T> : Behaviour where T : Component, INotifyPropertyChanged
{
    private T? _dependency;

    public T? Dependency
    {
        get => SiblingLookup.Resolve(this, ref _dependency, warn: false);
        set => _dependency = value;
    }

    protected override void OnStart()
    {
        var dependency = Dependency;
        if (dependency is not null) dependency.PropertyChanged += Dependency_PropertyChanged;
    }

    protected override void OnDestroy()
    {
        var dependency = Dependency;
        if (dependency is not null) dependency.PropertyChanged -= Dependency_PropertyChanged;
    }

    protected abstract void Dependency_PropertyChanged(object? sender, PropertyChangedEventArgs e);
}
