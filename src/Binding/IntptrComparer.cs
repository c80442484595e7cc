namespace vantor.sandbox.binding;

/// <summary>Handle addresses as map keys: equal when the addresses are; hashed by their low 32 bits.</summary>
public sealed class IntptrComparer : IEqualityComparer<nint>
{
    public static readonly IntptrComparer Instance = new();

    public bool Equals(nint x, nint y) => x == y;

    public int GetHashCode(nint obj) => unchecked((int)(long)obj);
}
