using R3;

namespace Vellmar.Async;

public static class ObservableExtensions
{
    /// <summary>The source's values, then, once it completes, the values of the stream chosen from its last value.</summary>
    public static Observable<T> Chain<T>(this Observable<T> source, Func<T, Observable<T>> selector) => new ChainObservable<T>(source, selector);

    /// <summary>The source's values while the latest value of <paramref name="other"/> passes the predicate (nothing before it has one).</summary>
    public static Observable<T> WhereLatest<T, TOther>(this Observable<T> source, Observable<TOther> other, Func<TOther, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return source.WithLatestFrom(other, (value, latest) => (value, latest))
            .Where(pair => predicate(pair.latest))
            .Select(pair => pair.value);
    }
}

public sealed class ChainObservable<T> : Observable<T>
{
    private readonly Observable<T> source;
    private readonly Func<T, Observable<T>> selector;

    public ChainObservable(Observable<T> source, Func<T, Observable<T>> selector)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        this.selector = selector ?? throw new ArgumentNullException(nameof(selector));
    }

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        var serial = new SerialDisposable();
        var chain = new ChainObserver(this, observer, serial);
        var first = new SingleAssignmentDisposable();
        serial.Disposable = first;
        first.Disposable = source.Subscribe(chain);
        return serial;
    }

    private sealed class ChainObserver : Observer<T>
    {
        private readonly ChainObservable<T> parent;
        private readonly Observer<T> observer;
        private readonly SerialDisposable serial;
        private bool seenValue;
        private T lastValue = default!;

        public ChainObserver(ChainObservable<T> parent, Observer<T> observer, SerialDisposable serial)
        {
            this.parent = parent;
            this.observer = observer;
            this.serial = serial;
        }

        protected override void OnNextCore(T value)
        {
            seenValue = true;
            lastValue = value;
            observer.OnNext(value);
        }

        protected override void OnErrorResumeCore(Exception error) => observer.OnErrorResume(error);

        protected override void OnCompletedCore(Result result)
        {
            if (result.IsFailure)
            {
                observer.OnCompleted(result);
                serial.Dispose();
                return;
            }
            if (!seenValue)
            {
                observer.OnCompleted(Result.Failure(new InvalidOperationException("no previous value emitted")));
                serial.Dispose();
                return;
            }
            try
            {
                var next = parent.selector(lastValue);
                // The downstream observer already belongs to this chain's subscription, so the next stream reaches it through a relay.
                serial.Disposable = next.Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
            }
            catch (Exception e)
            {
                observer.OnCompleted(Result.Failure(e));
            }
        }
    }
}
