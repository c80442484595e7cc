using System.Text;

namespace ProxyGen;

/// <summary>
/// Itanium C++ ABI names of the engine's members in namespace vantor::sandbox::binding,
/// with the substitutions g++ applies (the namespaces, the class, then every
/// substitutable parameter type in order of appearance).
/// </summary>
public static class Mangler
{
    public static readonly string[] Namespace = ["vantor", "sandbox", "binding"];

    private static readonly Dictionary<string, string> s_builtinCodes = new()
    {
        ["void"] = "v", ["bool"] = "b", ["char"] = "c", ["signed char"] = "a", ["unsigned char"] = "h",
        ["short"] = "s", ["unsigned short"] = "t", ["int"] = "i", ["unsigned int"] = "j",
        ["long"] = "l", ["unsigned long"] = "m", ["long long"] = "x", ["unsigned long long"] = "y",
        ["float"] = "f", ["double"] = "d",
        // <cstdint>'s typedefs mangle as the types they name on the LP64 targets we build for.
        ["int8_t"] = "a", ["uint8_t"] = "h", ["int16_t"] = "s", ["uint16_t"] = "t",
        ["int32_t"] = "i", ["uint32_t"] = "j", ["int64_t"] = "l", ["uint64_t"] = "m",
    };

    public static bool IsBuiltin(string name) => s_builtinCodes.ContainsKey(name);

    /// <summary>The exported name of member <paramref name="member"/> of class <paramref name="className"/>.</summary>
    public static string Member(string className, string member, IReadOnlyList<CType> parameters) =>
        Mangle(className, Length(member), parameters);

    /// <summary>The in-place constructor (C2) of the class.</summary>
    public static string Constructor(string className, IReadOnlyList<CType> parameters) =>
        Mangle(className, "C2", parameters);

    private static string Mangle(string className, string unqualified, IReadOnlyList<CType> parameters)
    {
        var substitutions = new List<string>();
        var name = new StringBuilder("_ZN");
        var prefix = "";
        foreach (var part in Namespace.Append(className))
        {
            prefix += Length(part);
            name.Append(Length(part));
            substitutions.Add(prefix);
        }
        name.Append(unqualified).Append('E');
        if (parameters.Count == 0)
            name.Append('v');
        foreach (var parameter in parameters)
            name.Append(Encode(WithoutTopConst(parameter), substitutions));
        return name.ToString();
    }

    private static string Encode(CType type, List<string> substitutions)
    {
        if (type is Builtin builtin)
            return s_builtinCodes.TryGetValue(builtin.Name, out var code)
                ? code
                : throw new InvalidOperationException($"No mangling for the type '{builtin.Name}'.");

        var canonical = Canonical(type);
        var index = substitutions.IndexOf(canonical);
        if (index >= 0)
            return Substitution(index);

        var encoded = type switch
        {
            Named named => "N" + Substitution(Namespace.Length - 1) + Length(named.Name) + "E",
            Pointer pointer => "P" + Encode(pointer.Pointee, substitutions),
            Const constant => "K" + Encode(constant.Inner, substitutions),
            Reference reference => "R" + Encode(reference.Inner, substitutions),
            Function function => "F" + Encode(function.Result, substitutions)
                + (function.Parameters.Count == 0 ? "v" : string.Concat(function.Parameters.Select(p => Encode(WithoutTopConst(p), substitutions))))
                + "E",
            _ => throw new InvalidOperationException($"No mangling for the type '{type}'."),
        };
        substitutions.Add(canonical);
        return encoded;
    }

    // The unsubstituted encoding identifies a component: equal components share a substitution.
    private static string Canonical(CType type) => type switch
    {
        Builtin builtin => s_builtinCodes[builtin.Name],
        Named named => string.Concat(Namespace.Select(Length)) + Length(named.Name),
        Pointer pointer => "P" + Canonical(pointer.Pointee),
        Const constant => "K" + Canonical(constant.Inner),
        Reference reference => "R" + Canonical(reference.Inner),
        Function function => "F" + Canonical(function.Result) + string.Concat(function.Parameters.Select(p => Canonical(WithoutTopConst(p)))) + "E",
        _ => throw new InvalidOperationException($"No mangling for the type '{type}'."),
    };

    // A parameter's own const is no part of the function's type (int const and int
    // name the same parameter type), so the ABI drops it.
    private static CType WithoutTopConst(CType parameter) => parameter is Const constant ? constant.Inner : parameter;

    private static string Substitution(int index) => index == 0 ? "S_" : $"S{ToBase36(index - 1)}_";

    private static string ToBase36(int value)
    {
        const string digits = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var text = "";
        do
        {
            text = digits[value % 36] + text;
            value /= 36;
        } while (value > 0);
        return text;
    }

    private static string Length(string identifier) => identifier.Length + identifier;
}
