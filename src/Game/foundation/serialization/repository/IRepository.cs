namespace Vellmar.Serialization.Repository;

/// <summary>A store of records of one type.</summary>
public interface IRepository<T>
{
    T? First(Func<T, bool> filter);

    IEnumerable<T> All(Func<T, bool> filter);

    void Add(T item);

    void Add(IEnumerable<T> items);

    void Remove(T item);

    void Remove(IEnumerable<T> items);

    void Clear();

    bool IsAvailable();
}
