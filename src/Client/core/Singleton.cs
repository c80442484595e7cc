namespace Client.Core;

/// <summary>A plain process-wide object, made on first use. Creation is under a lock of its own per class, so two threads get the same instance.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly object Lock = new();
    private static T? _instance;

    public static T Instance
    {
        get
        {
            lock (Lock)
                return _instance ??= new T();
        }
    }
}
