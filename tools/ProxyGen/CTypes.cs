namespace ProxyGen;

/// <summary>A C++ type as the engine's binding declarations use them.</summary>
public abstract record CType
{
    public static readonly CType Void = new Builtin("void");
}

/// <summary>A fundamental type: void, bool, char, int, float …</summary>
public sealed record Builtin(string Name) : CType
{
    public override string ToString() => Name;
}

/// <summary>A class, record or enumeration of the engine's namespace.</summary>
public sealed record Named(string Name) : CType
{
    public override string ToString() => Name;
}

public sealed record Pointer(CType Pointee) : CType
{
    public override string ToString() => Pointee is Function f ? f.ToString("(*)") : Pointee + "*";
}

public sealed record Const(CType Inner) : CType
{
    public override string ToString() => Inner + " const";
}

public sealed record Reference(CType Inner) : CType
{
    public override string ToString() => Inner + "&";
}

public sealed record Function(CType Result, IReadOnlyList<CType> Parameters) : CType
{
    public override string ToString() => ToString("");

    public string ToString(string declarator) =>
        $"{Result} {declarator}({string.Join(", ", Parameters)})";

    public bool Equals(Function? other) =>
        other is not null && Result.Equals(other.Result) && Parameters.SequenceEqual(other.Parameters);

    public override int GetHashCode() => Parameters.Aggregate(Result.GetHashCode(), HashCode.Combine);
}

/// <summary>One parameter of a declaration: its type and, where the declaration gives one, its name.</summary>
public sealed record Parameter(CType Type, string? Name);
