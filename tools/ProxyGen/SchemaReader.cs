/*
 * Turns a folder of text schema files into one checked Schema, in two phases. Read first walks the
 * lines: a header method returns a delegate, the member sink, and the indented lines below that
 * header go to it to be stored. Type names are not looked up until the whole folder has been read,
 * so a type may be used before the line that declares it. Build then parses and checks classes and
 * callbacks, and its result is the lookup for the library entries and record layouts, which are
 * built last. A failed check throws a FormatException, with file and line where one line is to
 * blame.
 */
using System.Text.RegularExpressions;

namespace ProxyGen;

/// <summary>
/// Reads the schema folder. Each <c>*.schema</c> file is one family of classes; its
/// lines are <c>enum</c>, <c>record</c>, <c>class</c>, <c>service</c> and <c>library</c> headers,
/// and indented lines below a header are its members. A service's callbacks go to handler interfaces named by
/// <c>handled by &lt;interface&gt; [as &lt;property&gt;]</c> lines among its members, each taking the callbacks
/// below it up to the next one (an interface may come back, so the groups keep the engine's order);
/// <c>service &lt;class&gt; handled by &lt;interface&gt;</c> is the header of a service with one such line.
/// The property (<c>handler</c> when not given) is the service's static member that holds the interface.
/// Each int callback says what it answers when it fails (<c>... fails &lt;int&gt;</c>). A library header
/// names the native library and its C# class (<c>library &lt;name&gt; -> &lt;class&gt; [@private]</c>).
/// </summary>
public static partial class SchemaReader
{
    /// <summary>
    /// ProxyName and Kind hold what the schema line claims; ReadMembers derives both again from the
    /// declaration and throws when they differ.
    /// </summary>
    private sealed record RawMember(string Declaration, string ProxyName, string Kind, bool Core, string Where);

    /// <summary>
    /// Members starts empty and grows while the indented lines are read, after the class is already
    /// in the list. Where keeps the header's place, so that checks made after reading can still
    /// point to it.
    /// </summary>
    private sealed class RawClass(string name, string? baseName, int tag, string family, bool core, bool initializes, string where)
    {
        public string Name { get; } = name;
        public string? Base { get; } = baseName;
        public int Tag { get; } = tag;
        public string Family { get; } = family;
        public bool Core { get; } = core;
        public bool Initializes { get; } = initializes;
        public string Where { get; } = where;
        public List<RawMember> Members { get; } = [];
    }

    /// <summary>
    /// Returns a complete schema or throws at the first error; errors are not collected.
    /// </summary>
    public static Schema Read(string folder)
    {
        var enums = new List<EnumDef>();
        var records = new List<string>();
        var classes = new List<RawClass>();
        var callbacks = new List<RawCallback>();
        var includes = new List<string>();
        var libraries = new List<RawLibrary>();
        var layouts = new List<RawRecord>();

        // The file system promises no order, so the names are sorted by ordinal value. Callback
        // indexes and the order of the lists follow from this, and the same folder gives the same
        // schema on any machine.
        foreach (var path in Directory.GetFiles(folder, "*.schema").Order(StringComparer.Ordinal))
        {
            var family = Path.GetFileNameWithoutExtension(path);
            // Starts as null for each file, so a header at the end of one file cannot collect
            // indented lines at the top of the next.
            Action<string, string>? memberSink = null;
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                // The line number counts from one, as editors do: the first line of a.schema is
                // "a.schema:1".
                var where = $"{Path.GetFileName(path)}:{i + 1}";
                var line = lines[i];
                var text = line.Trim();
                // Must come before the indentation test, which reads line[0] and would fail on an
                // empty line. Blank lines and # lines leave the sink alone, so they may stand
                // between members.
                if (text.Length == 0 || text.StartsWith('#'))
                    continue;
                // Indentation is looked for in the untrimmed line, while the sink gets the trimmed
                // text; the depth of the indentation has no meaning.
                if (char.IsWhiteSpace(line[0]))
                {
                    (memberSink ?? throw new FormatException($"{where}: a member line outside a header."))(text, where);
                    continue;
                }
                if (text.StartsWith("include ", StringComparison.Ordinal))
                {
                    includes.Add(ReadInclude(text, where));
                    // An include takes no members, so an indented line after it is an error and
                    // does not fall to the header before it.
                    memberSink = null;
                    continue;
                }
                // The trailing space in the prefixes matters: a bare "record" or "library" goes on
                // to ReadHeader, which rejects it as an unknown header.
                memberSink = text.StartsWith("library ", StringComparison.Ordinal) ? ReadLibrary(text, where, family, libraries)
                    : text.StartsWith("record ", StringComparison.Ordinal) ? ReadRecord(text, where, family, records, layouts)
                    : ReadHeader(text, where, family, enums, classes, callbacks);
            }
        }
        // Has to run before BuildLibrary and BuildRecord, which look up type names in its result.
        // Two files may include the same header; Distinct keeps one of them.
        var schema = Build(enums, records, classes, callbacks, includes.Distinct().ToList());
        // The schema from Build has no libraries or layouts yet, so a second one is put together
        // from its lists. A record without member lines stays in Records as a bare name and gets
        // no layout.
        return new Schema
        {
            Enums = schema.Enums, Records = schema.Records, Classes = schema.Classes, Callbacks = schema.Callbacks,
            Includes = schema.Includes, Libraries = libraries.Select(l => BuildLibrary(l, schema)).ToList(),
            RecordLayouts = layouts.Where(r => r.Lines.Count > 0).Select(r => BuildRecord(r, schema)).ToList(),
        };
    }

    /// <summary>One callback line with the <c>handled by</c> line it stands under.</summary>
    private sealed record RawCallback(string Service, RawHandler Handler, string Line, string Where);

    /// <summary>A <c>handled by</c> line: the interface, the service's property that holds it, whether the line named it.</summary>
    private sealed record RawHandler(string Interface, string Property, bool PropertyGiven, string Where);

    private static Action<string, string>? ReadHeader(
        string text, string where, string family, List<EnumDef> enums,
        List<RawClass> classes, List<RawCallback> callbacks)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (words[0])
        {
            case "enum":
                // The same list goes to the EnumDef and to the sink, so the definition fills up as
                // the following lines are read.
                var members = new List<(string, int)>();
                enums.Add(new EnumDef(words[1], family, members));
                return (line, at) => members.Add(ReadEnumMember(line, at, members));
            case "service":
                var header = ServiceHeader().Match(text);
                if (!header.Success)
                    throw new FormatException($"{where}: expected 'service <class> [handled by <interface> [as <property>]]'.");
                var service = header.Groups["name"].Value;
                // The sink captures and overwrites this variable. It holds the handler that the
                // next callbacks belong to, and stays null until a "handled by" line when the
                // header names none.
                var handler = header.Groups["handler"].Success ? ReadHandler(header, where) : null;
                return (line, at) =>
                {
                    if (line.StartsWith("handled by ", StringComparison.Ordinal))
                    {
                        var match = HandledByLine().Match(line);
                        handler = match.Success
                            ? ReadHandler(match, at)
                            : throw new FormatException($"{at}: expected 'handled by <interface> [as <property>]'.");
                        return;
                    }
                    // Only callback lines leave a trace of the service: a service or a "handled
                    // by" line with no callback below it is not seen by the later checks.
                    callbacks.Add(new RawCallback(service,
                        handler ?? throw new FormatException($"{at}: the callback stands under no 'handled by <interface>' line of {service}."),
                        line, at));
                };
            case "class":
                var match = ClassHeader().Match(text);
                if (!match.Success)
                    throw new FormatException($"{where}: expected 'class <name> [: <base>] = <tag> [@core] [@onInitialize]'.");
                // The tag is stored as written and compared with eSandboxType in Build, since that
                // enum may stand in a file read later.
                var type = new RawClass(
                    match.Groups["name"].Value, match.Groups["base"].Success ? match.Groups["base"].Value : null,
                    int.Parse(match.Groups["tag"].Value), family,
                    match.Groups["flags"].Value.Contains("@core"), match.Groups["flags"].Value.Contains("@onInitialize"), where);
                classes.Add(type);
                return (line, at) => type.Members.Add(ReadMember(line, at));
            default:
                throw new FormatException($"{where}: unknown header '{words[0]}'.");
        }
    }

    /// <summary>
    /// Serves both the service header and the "handled by" line, whose patterns use the same group
    /// names. The flag tells a property that was written out from the default, which
    /// HandlerProperties needs when an interface comes back.
    /// </summary>
    private static RawHandler ReadHandler(Match match, string where) => match.Groups["property"].Success
        ? new RawHandler(match.Groups["handler"].Value, match.Groups["property"].Value, true, where)
        : new RawHandler(match.Groups["handler"].Value, CallbackDef.DefaultProperty, false, where);

    private sealed record RawLibrary(string Name, string ClassName, bool Private, string Family, string Where, List<(string Line, string Where)> Entries);

    private static Action<string, string> ReadLibrary(string text, string where, string family, List<RawLibrary> libraries)
    {
        var match = LibraryHeader().Match(text);
        if (!match.Success)
            throw new FormatException($"{where}: expected 'library <native library> -> <C# class> [@private]'.");
        var flags = match.Groups["flags"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var flag in flags.Where(f => f != "@private"))
            throw new FormatException($"{where}: the library flag '{flag}' is unknown (a library takes @private).");
        var library = new RawLibrary(match.Groups["name"].Value, match.Groups["class"].Value, flags.Contains("@private"), family, where, []);
        // The list is shared by the whole folder, so the same library in two files is caught too.
        // The native name is what counts, not the C# class.
        if (libraries.Any(l => l.Name == library.Name))
            throw new FormatException($"{where}: the library {library.Name} is declared twice.");
        libraries.Add(library);
        return (line, at) => library.Entries.Add((line, at));
    }

    private static LibraryDef BuildLibrary(RawLibrary library, Schema schema)
    {
        var entries = new List<PlainEntryDef>();
        foreach (var (line, where) in library.Entries)
        {
            // The summary starts after the first " // ", and 4 is the length of that mark: "int
            // f(int a) // Adds one" gives the declaration "int f(int a)" and the summary "Adds
            // one". Without the mark the summary is null.
            var summaryAt = line.IndexOf(" // ", StringComparison.Ordinal);
            var declaration = Parse(summaryAt < 0 ? line : line[..summaryAt], where);
            CheckTypes(declaration, schema, where);
            CheckParameterNames(declaration, where);
            if (declaration.IsStatic)
                throw new FormatException($"{where}: the plain entry {declaration.Name} is a C function; it cannot be static.");
            // The name alone decides, whatever the parameters: a C export has no overloads.
            if (entries.Any(e => e.Name == declaration.Name))
                throw new FormatException($"{where}: the library {library.Name} exports {declaration.Name} twice.");
            CheckEntryName(library, declaration.Name, where);
            entries.Add(new PlainEntryDef(declaration, summaryAt < 0 ? null : line[(summaryAt + 4)..].Trim()));
        }
        return new LibraryDef(library.Name, library.ClassName, library.Family, library.Where, entries, library.Private);
    }

    // An entry becomes a C# method of the class that holds the entries: it must not take the name of that
    // class or of the generated members beside it.
    private static void CheckEntryName(RawLibrary library, string name, string where)
    {
        // A private library keeps its entries in a class of its own, so an entry must avoid that
        // name as well as the library's class name. For other libraries the two are the same.
        var holder = library.Private ? LibraryDef.PrivateEntriesClass : library.ClassName;
        if (name == holder || name == library.ClassName)
            throw new FormatException($"{where}: the entry {name} has the name of the class {holder} that holds it.");
        if (name == LibraryDef.LibraryConstant)
            throw new FormatException($"{where}: the entry {name} collides with the generated constant '{LibraryDef.LibraryConstant}'.");
    }

    private sealed record RawRecord(string Name, string Family, string Where, List<(string Line, string Where)> Lines);

    private static Action<string, string> ReadRecord(string text, string where, string family, List<string> records, List<RawRecord> layouts)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 2)
            throw new FormatException($"{where}: expected 'record <name>'.");
        var record = new RawRecord(words[1], family, where, []);
        records.Add(record.Name);
        // The name goes to the list that type lookups use, and the raw record to the list of
        // layouts; both must be filled for a record with members.
        layouts.Add(record);
        return (line, at) => record.Lines.Add((line, at));
    }

    // Member lines of a record: fields ("float x", "float m_data[16]") in layout order, and
    // constructors ("sVector3(float x, float y, float z)"), which the engine exports.
    private static RecordDef BuildRecord(RawRecord record, Schema schema)
    {
        var fields = new List<FieldDef>();
        var constructors = new List<Declaration>();
        foreach (var (line, where) in record.Lines)
        {
            // The parenthesis right after the record's name marks a constructor, so a field whose
            // type merely begins with that name is not taken for one.
            if (line.StartsWith(record.Name + "(", StringComparison.Ordinal))
            {
                // A constructor has no result type, so "void" is put in front to read it with the
                // same parser as other declarations: "sVector3(float x)" is parsed as "void
                // sVector3(float x)".
                var constructor = Parse("void " + line, where);
                CheckTypes(constructor, schema, where);
                CheckParameterNames(constructor, where);
                constructors.Add(constructor);
                continue;
            }
            var match = FieldLine().Match(line);
            if (!match.Success)
                throw new FormatException($"{where}: expected '<type> <field>[<count>]' or '{record.Name}(<parameters>)'.");
            CType type;
            try
            {
                type = DeclarationParser.ParseType(match.Groups["type"].Value);
            }
            catch (FormatException error)
            {
                // The parser does not know the place in the schema, so it is added here; the first
                // error is kept as the inner exception.
                throw new FormatException($"{where}: {error.Message}", error);
            }
            CheckType(type, schema, where);
            var name = match.Groups["name"].Value;
            if (fields.Any(f => f.Name == name))
                throw new FormatException($"{where}: the record {record.Name} has the field {name} twice.");
            // A field without brackets counts as one element: "float x" gives 1, "float
            // m_data[16]" gives 16.
            fields.Add(new FieldDef(type, name, match.Groups["count"].Success ? int.Parse(match.Groups["count"].Value) : 1));
        }
        // Read passes just the records that have lines, so an empty field list here means that the
        // lines were constructors.
        return fields.Count > 0
            ? new RecordDef(record.Name, record.Family, record.Where, fields, constructors)
            : throw new FormatException($"{record.Where}: the record {record.Name} gives constructors but no fields.");
    }

    private static string ReadInclude(string text, string where)
    {
        var header = text["include ".Length..].Trim();
        return IncludeName().IsMatch(header)
            ? header
            : throw new FormatException($"{where}: expected 'include <header>.h', a file name of native/binding/core.");
    }

    /// <summary>
    /// Follows the C rule for values: without "=" an enumerator is one more than the one before it,
    /// and the first is 0. So "kA = 4", "kB" gives 4 and 5. This needs the lines in file order.
    /// </summary>
    private static (string, int) ReadEnumMember(string line, string where, List<(string Name, int Value)> previous)
    {
        var parts = line.Split('=', StringSplitOptions.TrimEntries);
        // Tested before int.Parse below, so that text which is no number, or a number too large
        // for an int, is reported with its place.
        if (parts.Length == 2 && !int.TryParse(parts[1], out _))
            throw new FormatException($"{where}: the value of {parts[0]} is no integer: '{parts[1]}'.");
        var value = parts.Length == 2 ? int.Parse(parts[1])
            : previous.Count > 0 ? previous[^1].Value + 1
            : 0;
        return parts[0].Length > 0 ? (parts[0], value) : throw new FormatException($"{where}: an empty enumerator.");
    }

    private static RawMember ReadMember(string line, string where)
    {
        var match = MemberLine().Match(line);
        return match.Success
            ? new RawMember(match.Groups["decl"].Value.Trim(), match.Groups["proxy"].Value, match.Groups["kind"].Value,
                match.Groups["core"].Success, where)
            : throw new FormatException($"{where}: expected '<declaration> -> <proxy member> : <kind> [@core]'.");
    }

    private static Schema Build(
        List<EnumDef> enums, List<string> records, List<RawClass> raw, List<RawCallback> callbackLines,
        List<string> includes)
    {
        var names = new HashSet<string>();
        // The filter does two jobs: Add returns false for a repeated name, which throws, and by
        // the end of the loop the set holds the class names that the base and service checks below
        // use.
        foreach (var type in raw.Where(type => !names.Add(type.Name)))
            throw new FormatException($"{type.Where}: the class {type.Name} is declared twice.");
        // Holds the classes without members, so that declarations can be checked while the members
        // are still being read. A member may therefore name a class that is declared further down.
        var partial = new Schema
        {
            Enums = enums,
            Records = records,
            Classes = raw.Select(c => new ClassDef(c.Name, c.Base, c.Tag, c.Family, c.Core, c.Initializes, [])).ToList(),
            Callbacks = [],
        };
        var tags = enums.SingleOrDefault(e => e.Name == "eSandboxType")?.Members.ToDictionary(m => m.Name, m => m.Value)
            ?? throw new FormatException("The schema has no eSandboxType.");

        var classes = new List<ClassDef>();
        foreach (var type in raw)
        {
            // A class cFoo with tag 12 needs the enumerator kType_cFoo = 12. The check runs from
            // class to enum; an enumerator without a class passes.
            if (!tags.TryGetValue("kType_" + type.Name, out var tag) || tag != type.Tag)
                throw new FormatException($"{type.Where}: the tag of {type.Name} is {type.Tag}, but eSandboxType gives {(tags.ContainsKey("kType_" + type.Name) ? tags["kType_" + type.Name] : "none")}.");
            if (type.Base is not null && !names.Contains(type.Base))
                throw new FormatException($"{type.Where}: the base {type.Base} of {type.Name} is not a class of the schema.");
            classes.Add(new ClassDef(type.Name, type.Base, type.Tag, type.Family, type.Core, type.Initializes,
                ReadMembers(type, partial)));
        }

        // Needs the finished classes, because a handler property is compared with the proxy names
        // of their members.
        var properties = HandlerProperties(callbackLines, classes);
        // The index counts through the callbacks of the whole folder, by file and then by line,
        // and does not start again at each service. Moving a line or renaming a file changes it.
        var callbacks = callbackLines.Select((line, index) =>
        {
            var (text, failure) = SplitFailure(line.Line, line.Where);
            var declaration = Parse(text, line.Where);
            CheckTypes(declaration, partial, line.Where);
            CheckFailure(declaration, failure, line.Where);
            return names.Contains(line.Service)
                ? new CallbackDef(line.Service, line.Handler.Interface, declaration, index, failure, properties[line.Handler.Interface])
                : throw new FormatException($"{line.Where}: the service {line.Service} is not a class of the schema.");
        }).ToList();

        return new Schema { Enums = enums, Records = records, Classes = classes, Callbacks = callbacks, Includes = includes };
    }

    // Each interface belongs to one service (its members take that service's proxy) and sits in one property of it;
    // a later 'handled by' line of the same interface may leave the property out. Two interfaces of a service
    // cannot share a property, nor can a property hide a member of the service's proxy or of its frame.
    private static Dictionary<string, string> HandlerProperties(List<RawCallback> callbackLines, List<ClassDef> classes)
    {
        var properties = new Dictionary<string, (string Service, string Property)>(StringComparer.Ordinal);
        // RawHandler is a record that includes its place, so Distinct leaves one item for each
        // "handled by" line with callbacks, however many stand below it.
        foreach (var handler in callbackLines.Select(c => (c.Service, c.Handler)).Distinct())
        {
            var (service, line) = handler;
            if (properties.TryGetValue(line.Interface, out var known))
            {
                if (known.Service != service)
                    throw new FormatException($"{line.Where}: the interface {line.Interface} handles callbacks of {known.Service} already; an interface serves one service.");
                // The first line of an interface fixes the property. If it gives none, the default
                // is fixed, and a later "as other" for that interface throws; a later line without
                // a property is accepted.
                if (line.PropertyGiven && line.Property != known.Property)
                    throw new FormatException($"{line.Where}: the interface {line.Interface} is the property {known.Property} of {service}, not {line.Property}.");
                continue;
            }
            // The default pair has a null key, so null means that the property is free. Service
            // and property are compared together, so two services may use the same property name.
            var holder = properties.FirstOrDefault(p => p.Value == (service, line.Property)).Key;
            if (holder is not null)
                throw new FormatException($"{line.Where}: the property {line.Property} of {service} holds the interface {holder} already.");
            if (FrameMembers.Contains(line.Property) || line.Property == service || ProxyMembers(service, classes).Contains(line.Property))
                throw new FormatException($"{line.Where}: the handler property {line.Property} collides with a member of {service} or of the proxy frame.");
            properties[line.Interface] = (service, line.Property);
        }
        return properties.ToDictionary(p => p.Key, p => p.Value.Property);
    }

    /// <summary>The proxy members of the class and of its bases.</summary>
    private static IEnumerable<string> ProxyMembers(string name, List<ClassDef> classes)
    {
        // Climbs by name until a class has no base; Find then looks for a null name and returns
        // null. An unknown service yields nothing here and is reported in Build.
        for (var type = classes.Find(c => c.Name == name); type is not null; type = classes.Find(c => c.Name == type.Base))
            foreach (var member in type.Members)
                yield return member.ProxyName;
    }

    private static List<MemberDef> ReadMembers(RawClass type, Schema schema)
    {
        var members = new List<MemberDef>();
        var seen = new Dictionary<string, int>();
        foreach (var raw in type.Members)
        {
            var declaration = Parse(raw.Declaration, raw.Where);
            CheckTypes(declaration, schema, raw.Where);
            var proxyName = Naming.ProxyName(declaration);
            // The kind depends on the schema as well as the declaration, so it is worked out here
            // and not while the line is read.
            var kind = Naming.Kind(declaration, schema);
            if (proxyName != raw.ProxyName)
                throw new FormatException($"{raw.Where}: {declaration.Name} becomes the proxy member '{proxyName}', not '{raw.ProxyName}'.");
            if (!string.Equals(kind.ToString(), raw.Kind, StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"{raw.Where}: {declaration.Name} is read as '{kind.ToString().ToLowerInvariant()}', not '{raw.Kind}'.");
            CheckFrameCollision(type, proxyName, raw.Where);
            CheckParameterNames(declaration, raw.Where);
            // Counts overloads by native name, in schema order: the first bar of cFoo gets the key
            // "cFoo::bar", the second "cFoo::bar#2". Swapping two overloads in the schema swaps
            // their keys.
            var count = seen[declaration.Name] = seen.GetValueOrDefault(declaration.Name) + 1;
            var key = $"{type.Name}::{declaration.Name}" + (count > 1 ? $"#{count}" : "");
            members.Add(new MemberDef(declaration, proxyName, kind, raw.Core, key,
                Mangler.Member(type.Name, declaration.Name, declaration.ParameterTypes)));
        }
        return members;
    }

    /// <summary>
    /// The proxy frame's own members (sBindingBase, its generated part, the factory
    /// interface) and object's: a schema member of the same name would hide or break them.
    /// </summary>
    public static readonly IReadOnlySet<string> FrameMembers = new HashSet<string>(StringComparer.Ordinal)
    {
        "nativeInstance", "savedVTables", "ownsNativeInstance", "createInstance", "copyValue", "dtorHook",
        "dtorDelegateHook", "type", "Dispose", "onInitialize", "onDispose", "Handle", "NativeToManagedMap",
        "Wrap", "WrapOwned", "ConstructOwned", "ConstructCopy", "RequireSource", "CopyRecord", "SetupVTables",
        "OnEngineDestroys", "ThrowDisposed", "LookupOrWrap", "ServiceProxy",
        "Equals", "GetHashCode", "GetType", "ToString", "Finalize", "MemberwiseClone", "ReferenceEquals",
    };

    // The root's getType is the frame's own `type`, so that one member is the frame's, not a collision.
    private static void CheckFrameCollision(RawClass type, string proxyName, string where)
    {
        // C# forbids a member with the name of its enclosing class.
        if (proxyName == type.Name)
            throw new FormatException($"{where}: the member {proxyName} has the name of its class.");
        // The exception holds for a class without a base; in a derived class the proxy name "type"
        // is a collision like the others.
        if (FrameMembers.Contains(proxyName) && !(type.Base is null && proxyName == "type"))
            throw new FormatException($"{where}: the member {proxyName} of {type.Name} collides with the proxy frame's own member '{proxyName}'.");
    }

    // Generated bodies name their locals with a leading "__"; a parameter must not take such a name.
    private static void CheckParameterNames(Declaration declaration, string where)
    {
        // OfType drops the null names of unnamed parameters before StartsWith is called on them.
        foreach (var name in declaration.Parameters.Select(p => p.Name).OfType<string>().Where(n => n.StartsWith("__", StringComparison.Ordinal)))
            throw new FormatException($"{where}: the parameter {name} of {declaration.Name} takes a name reserved for the generated code (a leading '__').");
    }

    /// <summary>
    /// Cuts the suffix off before the declaration is parsed: "int onHit(int a) fails -1" gives "int
    /// onHit(int a)" and -1. A line without the suffix comes back whole with null, and CheckFailure
    /// decides whether that is allowed.
    /// </summary>
    private static (string Declaration, int? Failure) SplitFailure(string line, string where)
    {
        var match = FailureSuffix().Match(line);
        if (!match.Success)
            return (line, null);
        return int.TryParse(match.Groups["value"].Value, out var failure)
            ? (line[..match.Index].TrimEnd(), failure)
            : throw new FormatException($"{where}: the failure value '{match.Groups["value"].Value}' is no integer.");
    }

    // An int callback answers the engine even when it fails, so the schema must say with what;
    // a void one has nothing to answer.
    private static void CheckFailure(Declaration declaration, int? failure, string where)
    {
        // Matches the builtin int itself; a callback with any other result must come without a
        // failure value.
        var returnsInt = declaration.Result is Builtin { Name: "int" };
        if (returnsInt && failure is null)
            throw new FormatException($"{where}: the int callback {declaration.Name} says no failure value ('fails <int>').");
        if (!returnsInt && failure is not null)
            throw new FormatException($"{where}: the callback {declaration.Name} answers nothing, so it takes no failure value.");
    }

    private static Declaration Parse(string text, string where)
    {
        try
        {
            return DeclarationParser.ParseDeclaration(text);
        }
        catch (FormatException error)
        {
            throw new FormatException($"{where}: {error.Message}", error);
        }
    }

    private static void CheckTypes(Declaration declaration, Schema schema, string where)
    {
        // The result type is checked along with the parameters, so an unknown name in either place
        // stops the run.
        foreach (var type in declaration.ParameterTypes.Append(declaration.Result))
            CheckType(type, schema, where);
    }

    private static void CheckType(CType type, Schema schema, string where)
    {
        // Unwraps pointers, constants and references down to the name inside, and goes through the
        // parameters and result of a function type. Builtin types and known names match no case
        // and pass.
        switch (type)
        {
            case Named named when !schema.IsClass(named.Name) && !schema.IsRecord(named.Name) && !schema.IsEnum(named.Name):
                throw new FormatException($"{where}: the type {named.Name} is neither a class, a record nor an enum of the schema.");
            case Pointer pointer:
                CheckType(pointer.Pointee, schema, where);
                break;
            case Const constant:
                CheckType(constant.Inner, schema, where);
                break;
            case Reference reference:
                CheckType(reference.Inner, schema, where);
                break;
            case Function function:
                foreach (var inner in function.Parameters.Append(function.Result))
                    CheckType(inner, schema, where);
                break;
        }
    }

    /// <summary>
    /// The type is matched lazily but the name must be the last word: "unsigned int x" gives
    /// "unsigned int" and "x". A star belongs before the space, so "float* p" matches and "float
    /// *p" does not.
    /// </summary>
    [GeneratedRegex(@"^(?<type>[\w *]+?) (?<name>\w+)(?:\[(?<count>\d+)\])?$")]
    private static partial Regex FieldLine();

    [GeneratedRegex(@"^library (?<name>\w+) -> (?<class>\w+)(?<flags>(?: @\w+)*)$")]
    private static partial Regex LibraryHeader();

    /// <summary>
    /// Allows no slash, so a path cannot be given.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.]+\.h$")]
    private static partial Regex IncludeName();

    /// <summary>
    /// Expects single spaces, although ReadHeader finds the keyword with any number of them; a
    /// header with doubled spaces is therefore rejected with the expected form.
    /// </summary>
    [GeneratedRegex(@"^class (?<name>\w+)(?: : (?<base>\w+))? = (?<tag>-?\d+)(?<flags>(?: @\w+)*)$")]
    private static partial Regex ClassHeader();

    /// <summary>
    /// The property must start with a lower-case letter; the same rule stands in HandledByLine, and
    /// ReadHandler relies on both patterns having the same group names.
    /// </summary>
    [GeneratedRegex(@"^service (?<name>\w+)(?: handled by (?<handler>\w+)(?: as (?<property>[a-z]\w*))?)?$")]
    private static partial Regex ServiceHeader();

    [GeneratedRegex(@"^handled by (?<handler>\w+)(?: as (?<property>[a-z]\w*))?$")]
    private static partial Regex HandledByLine();

    /// <summary>
    /// Takes any word as the value, so that "fails none" is reported by SplitFailure as no integer
    /// and does not stay in the declaration.
    /// </summary>
    [GeneratedRegex(@"\s+fails\s+(?<value>\S+)$")]
    private static partial Regex FailureSuffix();

    [GeneratedRegex(@"^(?<decl>.+?) -> (?<proxy>\w+) : (?<kind>\w+)(?<core> @core)?$")]
    private static partial Regex MemberLine();
}
