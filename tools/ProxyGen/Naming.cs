/*
 * Decides from a declaration alone whether an engine member reads as a property or a method, what
 * it is called in C#, and how its result is fetched. IsRecordGetter underlies the other answers:
 * such a member returns its value through its first parameter, so that parameter is not counted
 * and the member still returns a value.
 */
namespace ProxyGen;

/// <summary>How an engine member's name and result become a proxy member.</summary>
public static class Naming
{
    public const string RecordResultPrefix = "__return_first_param_";

    public static bool IsRecordGetter(Declaration declaration) =>
        declaration.Name.StartsWith(RecordResultPrefix, StringComparison.Ordinal);

    /// <summary>The parameters a caller passes (a record getter's record reference not counted).</summary>
    public static IReadOnlyList<Parameter> CallerParameters(Declaration declaration) =>
        IsRecordGetter(declaration) ? declaration.Parameters.Skip(1).ToList() : declaration.Parameters;

    public static bool IsProperty(Declaration declaration) =>
        ReturnsValue(declaration) && CallerParameters(declaration).Count == 0;

    public static bool ReturnsValue(Declaration declaration) =>
        IsRecordGetter(declaration) || declaration.Result != CType.Void;

    /// <summary>
    /// "getName()" becomes "name" and "GetName()" becomes "Name", but a record getter's "GetName"
    /// becomes "name". A bare "get" stays, as nothing would be left of it.
    /// </summary>
    public static string ProxyName(Declaration declaration)
    {
        var recordGetter = IsRecordGetter(declaration);
        var name = recordGetter ? declaration.Name[RecordResultPrefix.Length..] : declaration.Name;
        if (!recordGetter && !IsProperty(declaration))
            return name;
        if (name.StartsWith("get", StringComparison.Ordinal) && name.Length > 3)
            return LowerFirst(name[3..]);
        if (name.StartsWith("Get", StringComparison.Ordinal) && name.Length > 3)
            return recordGetter ? LowerFirst(name[3..]) : name[3..];
        return name;
    }

    /// <summary>
    /// "char const*" is String, while "char*" falls through to Value.
    /// </summary>
    public static ReadKind Kind(Declaration declaration, Schema schema)
    {
        if (IsRecordGetter(declaration))
            return ReadKind.Record;
        return declaration.Result switch
        {
            Builtin { Name: "void" } => ReadKind.Call,
            Builtin { Name: "bool" } => ReadKind.Bool,
            Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => ReadKind.String,
            Pointer { Pointee: Named named } when schema.IsClass(named.Name) => ReadKind.Lookup,
            _ => ReadKind.Value,
        };
    }

    private static string LowerFirst(string text) => char.ToLowerInvariant(text[0]) + text[1..];
}
