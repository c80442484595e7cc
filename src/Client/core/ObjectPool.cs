using Engine;

namespace vantor.platform;

/// <summary>Recycles objects. Pools grow by one object per <see cref="Get"/> on an empty pool and never shrink.</summary>
public sealed class ObjectPool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease) where T : class, new()
{
    public const string DoubleReleaseMessage = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly Stack<T> m_Stack = new();
    // The objects on the stack, so a double release is caught wherever the object sits.
    private readonly HashSet<T> _inPool = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? m_ActionOnGet = actionOnGet;
    private readonly Action<T>? m_ActionOnRelease = actionOnRelease;

    /// <summary>The objects this pool has made.</summary>
    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count > 0)
        {
            element = m_Stack.Pop();
            _inPool.Remove(element);
        }
        else
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an object back. A second release of an object still in the pool is logged and refused: pushing it again would hand it out twice.</summary>
    public void Release(T element)
    {
        if (!_inPool.Add(element))
        {
            Log.Error(DoubleReleaseMessage);
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Pooled lists; a list comes back empty.</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, list => list.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
