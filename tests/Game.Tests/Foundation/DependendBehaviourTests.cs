using System.ComponentModel;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public sealed class Sibling : Behaviour { }

public sealed class OtherSibling : Behaviour { }

public sealed class NeedsSibling : DependendBehaviour<Sibling> { }

public sealed class NeedsTwo : DependendBehaviour<Sibling, OtherSibling> { }

public sealed class FlagObserver : ConditionObserver<bool>
{
    private bool _value;
    private event Action<bool>? Changed;

    public override bool Condition => _value;

    public override event Action<bool>? OnConditionUpdate
    {
        add => Changed += value;
        remove => Changed -= value;
    }

    public void Set(bool value)
    {
        _value = value;
        Changed?.Invoke(value);
    }
}

public sealed class FlagListener : ConditionListener<bool>
{
    public readonly List<bool> Heard = new();
    protected override void OnConditionUpdate(bool condition) => Heard.Add(condition);
}

public sealed class Notifier : Behaviour, INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;
    public void Raise(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}

public sealed class NotifierObserver : DependendObserver<Notifier>
{
    public readonly List<string?> Heard = new();
    protected override void Dependency_PropertyChanged(object? sender, PropertyChangedEventArgs e) => Heard.Add(e.PropertyName);
}

public class DependendBehaviourTests
{
    [Fact]
    public void MissingSiblingWarnsOnEveryAccessUntilItIsAdded()
    {
        using var host = new HeadlessHost();
        NeedsSibling needs = null!;
        host.LoadScene("Test", scene => needs = scene.CreateObject("Holder").Add<NeedsSibling>());

        Assert.Null(needs.Dependency);
        Assert.Null(needs.Dependency);
        Assert.Equal(2, host.LogMessages(LogType.Warning).Count(m => m.Contains("Holder") && m.Contains(nameof(Sibling))));

        var sibling = needs.Owner.AddComponent<Sibling>();
        Assert.Same(sibling, needs.Dependency);
    }

    [Fact]
    public void SetDependencyIsUsedAsIsAndTwinsResolveEachType()
    {
        using var host = new HeadlessHost();
        Sibling elsewhere = null!;
        NeedsSibling needs = null!;
        NeedsTwo two = null!;
        host.LoadScene("Test", scene =>
        {
            elsewhere = scene.CreateObject("Elsewhere").Add<Sibling>();
            var holder = scene.CreateObject("Holder");
            holder.Add<Sibling>();
            holder.Add<OtherSibling>();
            needs = holder.Add<NeedsSibling>(n => n.Dependency = elsewhere);
            two = holder.Add<NeedsTwo>();
        });
        Assert.Same(elsewhere, needs.Dependency);
        Assert.Same(two.Owner.GetComponent<Sibling>(), two.Dependency);
        Assert.Same(two.Owner.GetComponent<OtherSibling>(), two.Dependency2);

        // A destroyed dependency is replaced by the sibling.
        elsewhere.DestroyImmediate();
        Assert.Same(needs.Owner.GetComponent<Sibling>(), needs.Dependency);
    }

    [Fact]
    public void ConditionListenerHearsTheCurrentValueFirstThenChanges()
    {
        using var host = new HeadlessHost();
        FlagObserver observer = null!;
        FlagListener listener = null!;
        host.LoadScene("Test", scene =>
        {
            var obj = scene.CreateObject("Holder");
            observer = obj.Add<FlagObserver>();
            listener = obj.Add<FlagListener>();
        });
        observer.Set(true);     // before start: nobody subscribed yet
        host.RunFrame();
        observer.Set(false);
        Assert.Equal(new[] { true, false }, listener.Heard);

        listener.DestroyImmediate();
        observer.Set(true);
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void ConditionObserverBaseHasNoSubscription()
    {
        var observer = new BareObserver();
        Assert.Throws<NotImplementedException>(() => observer.OnConditionUpdate += _ => { });
    }

    private sealed class BareObserver : ConditionObserver<int>
    {
        public override int Condition => 0;
    }

    [Fact]
    public void DependendObserverSubscribesAtStartWithoutAnInitialCall()
    {
        using var host = new HeadlessHost();
        Notifier notifier = null!;
        NotifierObserver observer = null!;
        host.LoadScene("Test", scene =>
        {
            var obj = scene.CreateObject("Holder");
            notifier = obj.Add<Notifier>();
            observer = obj.Add<NotifierObserver>();
        });
        host.RunFrame();
        Assert.Empty(observer.Heard);
        notifier.Raise("Value");
        observer.DestroyImmediate();
        notifier.Raise("Other");
        Assert.Equal(new[] { "Value" }, observer.Heard);
    }
}
