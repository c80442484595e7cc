namespace ProxyGen;

/// <summary>How C++ types of the interface appear on the C# side.</summary>
public sealed class CSharpTypes(Schema schema)
{
    private static readonly Dictionary<string, string> s_builtins = new()
    {
        ["void"] = "void", ["bool"] = "byte", ["char"] = "sbyte", ["signed char"] = "sbyte", ["unsigned char"] = "byte",
        ["short"] = "short", ["unsigned short"] = "ushort", ["int"] = "int", ["unsigned int"] = "uint",
        ["long"] = "long", ["unsigned long"] = "ulong", ["long long"] = "long", ["unsigned long long"] = "ulong",
        ["float"] = "float", ["double"] = "double",
        ["int8_t"] = "sbyte", ["uint8_t"] = "byte", ["int16_t"] = "short", ["uint16_t"] = "ushort",
        ["int32_t"] = "int", ["uint32_t"] = "uint", ["int64_t"] = "long", ["uint64_t"] = "ulong",
    };

    /// <summary>The type in a function-pointer signature: what crosses the boundary.</summary>
    public string Abi(CType type) => type switch
    {
        Builtin builtin => s_builtins[builtin.Name],
        Named named when schema.IsRecord(named.Name) || schema.IsEnum(named.Name) => named.Name,
        Named named => throw new InvalidOperationException($"The class {named.Name} cannot cross by value."),
        Const constant => Abi(constant.Inner),
        Pointer { Pointee: Builtin { Name: "void" } } => "nint",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "nint",
        Pointer { Pointee: Named named } when schema.IsClass(named.Name) => "nint",
        Pointer { Pointee: Function } => "nint",
        Pointer pointer => Abi(pointer.Pointee) + "*",
        Reference reference => Abi(reference.Inner) + "*",
        _ => throw new InvalidOperationException($"No C# form for '{type}'."),
    };

    /// <summary>The type a caller of a proxy member passes.</summary>
    public string Parameter(CType type) => type switch
    {
        Builtin { Name: "bool" } => "bool",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "string?",
        Reference reference => "ref " + Abi(reference.Inner),
        _ => Abi(type),
    };

    /// <summary>What a proxy member or a callback handler hands out for a result of this type.</summary>
    public string Result(CType type) => type switch
    {
        Builtin { Name: "bool" } => "bool",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "string?",
        Pointer { Pointee: Named named } when schema.IsClass(named.Name) => named.Name + "?",
        _ => Abi(type),
    };

    /// <summary>The type a callback handler receives: strings decoded, bools as bool, objects as raw addresses.</summary>
    public string HandlerParameter(CType type) => type switch
    {
        Builtin { Name: "bool" } => "bool",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "string?",
        _ => Abi(type),
    };
}
