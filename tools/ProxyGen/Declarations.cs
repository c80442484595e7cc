/*
 * Turns one line of C++ text into a Declaration or a CType by recursive descent. The constructor
 * splits the text into tokens, and the parse methods walk them left to right through the shared
 * cursor _next. Each public parse call makes its own parser, so no state passes from one text to
 * the next. A syntax error ends in a FormatException that quotes the text, which Program prints
 * before it returns 1.
 */
using System.Text.RegularExpressions;

namespace ProxyGen;

/// <summary>A member declaration as the schema writes it: <c>static sBindingApi* getInstance()</c>.</summary>
public sealed record Declaration(bool IsStatic, CType Result, string Name, IReadOnlyList<Parameter> Parameters)
{
    public IReadOnlyList<CType> ParameterTypes => Parameters.Select(p => p.Type).ToList();
}

/// <summary>Parses the small subset of C++ declarations that the engine's binding interface uses.</summary>
public sealed partial class DeclarationParser
{
    /// <summary>
    /// These words may combine, as in "unsigned long long", so ParseBaseType collects a run of
    /// them; a fixed-width name stands alone.
    /// </summary>
    private static readonly HashSet<string> s_fundamentalWords =
        ["void", "bool", "char", "short", "int", "long", "float", "double", "unsigned", "signed"];

    // The fixed-width integers of <cstdint>, which plain C entries declare: fundamental types under their own names.
    private static readonly HashSet<string> s_fixedWidthNames =
        ["int8_t", "uint8_t", "int16_t", "uint16_t", "int32_t", "uint32_t", "int64_t", "uint64_t"];

    /// <summary>Whether the type is one of the fixed-width integers of &lt;cstdint&gt;.</summary>
    public static bool IsFixedWidth(CType type) => type is Builtin builtin && s_fixedWidthNames.Contains(builtin.Name);

    private readonly List<string> _tokens;
    private readonly string _text;
    private int _next;
    private string? _functionPointerName;  // the name inside "(*name)", which stands before the parameter list

    private DeclarationParser(string text)
    {
        _text = text;
        _tokens = Token().Matches(text).Select(m => m.Value).ToList();
    }

    public static Declaration ParseDeclaration(string text)
    {
        var parser = new DeclarationParser(text);
        var isStatic = parser.Accept("static");
        var result = parser.ParseType();
        var name = parser.Identifier();
        var parameters = parser.ParseParameters();
        // Tokens left over are an error: "int f() const" stops here with "unexpected 'const'".
        parser.ExpectEnd();
        return new Declaration(isStatic, result, name, parameters);
    }

    public static CType ParseType(string text)
    {
        var parser = new DeclarationParser(text);
        var type = parser.ParseType();
        parser.ExpectEnd();
        return type;
    }

    private List<Parameter> ParseParameters()
    {
        Expect("(");
        var parameters = new List<Parameter>();
        if (Accept(")"))
            return parameters;
        do
        {
            // Cleared for each parameter; otherwise in "void (*done)(int), int" the unnamed second
            // parameter would also be called "done".
            _functionPointerName = null;
            var type = ParseType();
            var name = Peek() is { } word && IsIdentifier(word) ? Identifier() : _functionPointerName;
            parameters.Add(new Parameter(type, name));
        } while (Accept(","));
        Expect(")");
        return parameters;
    }

    private CType ParseType()
    {
        var leadingConst = Accept("const");
        CType type = ParseBaseType();
        // "const char" and "char const" both become Const(char), so later pattern matches need to
        // know one shape.
        if (leadingConst || Accept("const"))
            type = new Const(type);
        // Each suffix wraps what has been read so far: "char const* const" grows from Const(char)
        // to Pointer(Const(char)) to Const(Pointer(Const(char))).
        while (true)
        {
            if (Accept("*"))
                type = Accept("const") ? new Const(new Pointer(type)) : new Pointer(type);
            else if (Accept("&"))
                type = new Reference(type);
            else if (Peek() == "(" && PeekAt(1) == "*")
                return ParseFunctionPointer(type);
            else
                return type;
        }
    }

    /// <summary>
    /// The type read before the "(" is the function's result: "void (*done)(int code)" gives
    /// Pointer(Function(void, [int])) and leaves "done" for ParseParameters to pick up.
    /// </summary>
    private CType ParseFunctionPointer(CType result)
    {
        Expect("(");
        Expect("*");
        var name = Peek() is { } word && IsIdentifier(word) ? Identifier() : null;
        Expect(")");
        var parameters = ParseParameters();
        // Stored only after the inner list is parsed, because ParseParameters clears this field
        // for each parameter it reads.
        _functionPointerName = name;
        return new Pointer(new Function(result, parameters.Select(p => p.Type).ToList()));
    }

    private CType ParseBaseType()
    {
        var words = new List<string>();
        while (Peek() is { } word && s_fundamentalWords.Contains(word))
            words.Add(Take());
        if (words.Count > 0)
            return new Builtin(FundamentalName(words));
        var name = Identifier();
        return name == "__int64" ? new Builtin("long long")
            : s_fixedWidthNames.Contains(name) ? new Builtin(name)
            : new Named(name);
    }

    /// <summary>
    /// Brings the spellings of one type to the key Mangler uses: "unsigned" becomes "unsigned int",
    /// "signed" becomes "int", and "unsigned short int" becomes "unsigned short".
    /// </summary>
    private string FundamentalName(List<string> words)
    {
        var name = string.Join(" ", words);
        if (name is "unsigned" or "signed")
            name += " int";
        // "signed char" keeps its sign because C++ treats it as a type distinct from "char".
        if (name.StartsWith("signed ", StringComparison.Ordinal) && name != "signed char")
            name = name["signed ".Length..];
        if (name.EndsWith(" int", StringComparison.Ordinal) && name != "unsigned int")
            name = name[..^4];
        // The order of words counts: "long unsigned" is no key in Mangler's table and is refused.
        return Mangler.IsBuiltin(name) ? name : throw Fail($"unknown type '{name}'");
    }

    private string Identifier()
    {
        var word = Take();
        return IsIdentifier(word) ? word : throw Fail($"expected a name, found '{word}'");
    }

    private static bool IsIdentifier(string word) => char.IsLetter(word[0]) || word[0] == '_';

    private string? Peek() => PeekAt(0);

    /// <summary>
    /// Null stands for the end of the tokens, so comparisons with a token simply fail there.
    /// </summary>
    private string? PeekAt(int offset) => _next + offset < _tokens.Count ? _tokens[_next + offset] : null;

    private string Take() => _next < _tokens.Count ? _tokens[_next++] : throw Fail("unexpected end");

    private bool Accept(string token)
    {
        if (Peek() != token)
            return false;
        _next++;
        return true;
    }

    private void Expect(string token)
    {
        if (!Accept(token))
            throw Fail($"expected '{token}', found '{Peek() ?? "the end"}'");
    }

    private void ExpectEnd()
    {
        if (_next != _tokens.Count)
            throw Fail($"unexpected '{Peek()}'");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// an expression.
    /// </summary>
    private FormatException Fail(string problem) => new($"Cannot read the declaration '{_text}': {problem}.");

    /// <summary>
    /// "char const*" gives "char", "const" and "*"; whitespace matches neither alternative and
    /// drops out.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*|[*&(),]")]
    private static partial Regex Token();
}
