using System.ComponentModel;
using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>Follows the property changes of one <see cref="Singleton{T}"/> service.</summary>
public abstract class SingletonObserver<T> : Behaviour where T : Singleton<T>, INotifyPropertyChanged
{
    private T? _dependency;

    /// <summary>The service, looked up again whenever the stored one is missing or destroyed.</summary>
    public T? Dependency
    {
        get
        {
            if (!_dependency.IsAlive()) _dependency = Singleton<T>.Instance;
            return _dependency;
        }
        set => _dependency = value;
    }

    protected override void OnStart()
    {
        Dependency_PropertyChanged(this, new PropertyChangedEventArgs(string.Empty));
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
