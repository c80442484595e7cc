namespace ProxyGen;

public enum ReadKind { Value, Bool, String, Record, Lookup, Call }

public sealed record EnumDef(string Name, string Family, IReadOnlyList<(string Name, int Value)> Members);

public sealed record MemberDef(
    Declaration Declaration, string ProxyName, ReadKind Kind, bool DefinedByCore, string Key, string Mangled);

public sealed record ClassDef(
    string Name, string? Base, int Tag, string Family, bool DeclaredByCore, bool RunsOnInitialize,
    IReadOnlyList<MemberDef> Members)
{
    public string DefaultConstructor => Mangler.Constructor(Name, []);

    public string CopyConstructor =>
        Mangler.Constructor(Name, [new Reference(new Const(new Named(Name)))]);
}

/// <param name="Handler">The interface the client implements for this and the other callbacks of its group.</param>
/// <param name="Failure">What an int callback answers when it fails or nothing handles it; null for a void one.</param>
/// <param name="HandlerProperty">The service's static property that holds the installed <paramref name="Handler"/>.</param>
public sealed record CallbackDef(string Service, string Handler, Declaration Declaration, int Index, int? Failure, string HandlerProperty = CallbackDef.DefaultProperty)
{
    /// <summary>The property of a handler whose <c>handled by</c> line names none.</summary>
    public const string DefaultProperty = "handler";

    public string Name => Declaration.Name;

    /// <summary>The callback's function type as the engine registers it: the service object first.</summary>
    public Pointer FunctionPointer => new(new Function(
        Declaration.Result, [new Pointer(CType.Void), .. Declaration.ParameterTypes]));

    public string Registrar => Mangler.Member(Service, "registerBindingDelegate_" + Name, [FunctionPointer]);

    public string Unregistrar => Mangler.Member(Service, "unregisterBindingDelegate_" + Name, []);
}

/// <summary>One field of a value record; <see cref="Count"/> above 1 makes it an array.</summary>
public sealed record FieldDef(CType Type, string Name, int Count);

/// <summary>A value record whose layout and constructors the schema gives: its plumbing is generated.</summary>
public sealed record RecordDef(string Name, string Family, string Where, IReadOnlyList<FieldDef> Fields, IReadOnlyList<Declaration> Constructors);

/// <summary>An entry a library exports under its plain, unmangled name (<c>extern "C"</c>).</summary>
public sealed record PlainEntryDef(Declaration Declaration, string? Summary)
{
    public string Name => Declaration.Name;
}

/// <summary>One native library's plain entries and the C# class that calls them.</summary>
/// <param name="Private">
/// The entries are the class's own plumbing (<c>@private</c>): they are written into its private nested class
/// <see cref="PrivateEntriesClass"/>, and the class's public members are hand-written in a sibling partial file.
/// </param>
public sealed record LibraryDef(string Name, string ClassName, string Family, string Where, IReadOnlyList<PlainEntryDef> Entries, bool Private = false)
{
    /// <summary>The nested class that holds a private library's entries.</summary>
    public const string PrivateEntriesClass = "Entries";

    /// <summary>The generated constant that names the library, in the class that holds the entries.</summary>
    public const string LibraryConstant = "NativeLibrary";
}

/// <summary>Everything the schema folder declares, checked for consistency.</summary>
public sealed class Schema
{
    public required IReadOnlyList<EnumDef> Enums { get; init; }
    public required IReadOnlyList<string> Records { get; init; }
    public required IReadOnlyList<ClassDef> Classes { get; init; }
    public required IReadOnlyList<CallbackDef> Callbacks { get; init; }

    public IReadOnlyList<LibraryDef> Libraries { get; init; } = [];

    /// <summary>The records with a layout in the schema; a record without one is written by hand.</summary>
    public IReadOnlyList<RecordDef> RecordLayouts { get; init; } = [];

    /// <summary>Stand-in headers (under native/binding/core) that declare records of the families.</summary>
    public IReadOnlyList<string> Includes { get; init; } = [];

    private Dictionary<string, ClassDef>? _byName;
    private Dictionary<MemberDef, int>? _memberIds;

    /// <summary>Each member's id in the stand-in's value store: its place among all members, in schema order.</summary>
    public IReadOnlyDictionary<MemberDef, int> MemberIds => _memberIds ??= Classes
        .SelectMany(c => c.Members).Select((m, i) => (m, i)).ToDictionary(p => p.m, p => p.i);

    public IReadOnlyDictionary<string, ClassDef> ClassesByName => _byName ??= Classes.ToDictionary(c => c.Name);

    public bool IsClass(string name) => ClassesByName.ContainsKey(name);

    public bool IsRecord(string name) => Records.Contains(name);

    public bool IsEnum(string name) => Enums.Any(e => e.Name == name);

    public IEnumerable<ClassDef> Ancestors(ClassDef type)
    {
        for (var name = type.Base; name is not null; name = ClassesByName[name].Base)
            yield return ClassesByName[name];
    }

    /// <summary>Bases before the classes that derive from them, otherwise in schema order.</summary>
    public IEnumerable<ClassDef> BasesFirst()
    {
        var done = new HashSet<string>();
        var ordered = new List<ClassDef>();
        void Visit(ClassDef type)
        {
            if (!done.Add(type.Name))
                return;
            if (type.Base is not null)
                Visit(ClassesByName[type.Base]);
            ordered.Add(type);
        }
        foreach (var type in Classes)
            Visit(type);
        return ordered;
    }
}
