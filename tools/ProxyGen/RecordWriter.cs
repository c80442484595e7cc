/*
 * Computes each record's field offsets, size and alignment once in LayoutOf and writes both sides
 * of the native boundary from that result. Write yields one C# struct per record and a single C++
 * file for them all. WriteCSharp emits the fields and constructors that call the engine by mangled
 * name; WriteCpp emits compile-time checks of the same numbers and defines the copy constructors'
 * symbols. The two sides must agree on layout and mangled names, because the structs are handed
 * over as raw memory.
 */
using System.Text;

namespace ProxyGen;

/// <summary>
/// Writes the value records' plumbing from their layouts in the schema: the C# partial struct
/// with the fields at the engine's offsets, the engine's constructors and the factory members;
/// and, for the stand-in, checks that its hand-written records have exactly these layouts, with
/// the copy constructors the client calls exported under their mangled names.
/// </summary>
public sealed class RecordWriter(Schema schema)
{
    /// <summary>
    /// Lies inside a folder that Generator owns, so the file of a record dropped from the schema is
    /// deleted on the next run.
    /// </summary>
    public const string CSharpFolder = $"{CSharpWriter.OutputFolder}/values";
    public const string CppFile = "records.g.cpp";

    private readonly CSharpTypes _types = new(schema);

    public IEnumerable<(string Path, string Text)> Write()
    {
        foreach (var record in schema.RecordLayouts)
            yield return ($"{CSharpFolder}/{record.Name}.g.cs", WriteCSharp(record));
        // With no layouts there is no C++ file, and Generator.WriteAll then removes one left from
        // an earlier run.
        if (schema.RecordLayouts.Count > 0)
            yield return ($"{CppWriter.OutputFolder}/{CppFile}", WriteCpp());
    }

    /// <summary>A field's place: its offset in the record, with the record's size and alignment.</summary>
    public sealed record Layout(IReadOnlyList<int> Offsets, int Size, int Alignment);

    /// <summary>The record's layout under the platform's C rules: each field at its natural alignment.</summary>
    public Layout LayoutOf(RecordDef record)
    {
        var offsets = new List<int>();
        // The size doubles as the running end of the fields. For a bool, a double and an int[3],
        // the offsets are 0, 8 and 16, the end is 28, and the padded size is 32 with alignment 8.
        int size = 0, alignment = 1;
        foreach (var field in record.Fields)
        {
            var (fieldSize, fieldAlignment) = SizeOf(field.Type, record);
            // Padding goes in before the field, so its offset is a multiple of its own alignment.
            size = Align(size, fieldAlignment);
            offsets.Add(size);
            // Array elements lie side by side, so an array adds its whole length but aligns like
            // one element.
            size += fieldSize * field.Count;
            alignment = Math.Max(alignment, fieldAlignment);
        }
        // The tail is padded to the strictest field's alignment, which keeps every element aligned
        // when records stand in an array.
        return new Layout(offsets, Align(size, alignment), alignment);
    }

    /// <summary>
    /// Rounds up to the next multiple by integer division: 5 with alignment 4 gives 8 / 4 * 4 = 8,
    /// and 8 stays 8.
    /// </summary>
    private static int Align(int value, int alignment) => (value + alignment - 1) / alignment * alignment;

    /// <summary>
    /// Sizes follow the LP64 model, where long and pointers take 8 bytes. A pointer's target is not
    /// looked at, so a record may point to itself, while a record held by value is laid out
    /// recursively through Footprint. A type with no arm here, such as a reference, stops
    /// generation.
    /// </summary>
    private (int Size, int Alignment) SizeOf(CType type, RecordDef owner) => type switch
    {
        Builtin { Name: "bool" or "char" or "signed char" or "unsigned char" } => (1, 1),
        Builtin { Name: "short" or "unsigned short" } => (2, 2),
        Builtin { Name: "int" or "unsigned int" or "float" } => (4, 4),
        Builtin { Name: "long" or "unsigned long" or "long long" or "unsigned long long" or "double" } => (8, 8),
        Pointer => (8, 8),
        Const constant => SizeOf(constant.Inner, owner),
        Named named when schema.IsEnum(named.Name) => (4, 4),
        Named named when schema.RecordLayouts.FirstOrDefault(r => r.Name == named.Name) is { } inner => Footprint(inner),
        _ => throw new FormatException($"{owner.Where}: the field type '{type}' of {owner.Name} has no layout the generator knows (a record needs its own layout in the schema)."),
    };

    private (int Size, int Alignment) Footprint(RecordDef record)
    {
        var layout = LayoutOf(record);
        return (layout.Size, layout.Alignment);
    }

    // Records of 4-byte scalars alone are sequential; any other is written with its offsets and size spelled out.
    private static bool IsPlain(RecordDef record) =>
        record.Fields.All(f => f.Type is Builtin { Name: "int" or "unsigned int" or "float" });

    private string WriteCSharp(RecordDef record)
    {
        var name = record.Name;
        var layout = LayoutOf(record);
        var plain = IsPlain(record);
        var text = CSharpWriter.Begin($"schema/{record.Family}.schema", "System.Runtime.InteropServices");
        // The explicit form carries the size from the layout, tail padding included. The plain
        // form needs neither, since 4-byte scalars in sequence leave no gaps.
        text.AppendLine(plain ? "[StructLayout(LayoutKind.Sequential)]" : $"[StructLayout(LayoutKind.Explicit, Size = {layout.Size})]");
        text.AppendLine($"public unsafe partial struct {name}");
        text.AppendLine("{");
        for (var i = 0; i < record.Fields.Count; i++)
        {
            var field = record.Fields[i];
            var type = _types.Abi(field.Type);
            var (size, _) = SizeOf(field.Type, record);
            // An array is unrolled into numbered fields: a float "m" with count 3 at offset 8
            // becomes m00, m01 and m02 at 8, 12 and 16.
            for (var element = 0; element < field.Count; element++)
            {
                var fieldName = field.Count > 1 ? $"{field.Name}{element:D2}" : field.Name;
                var offset = plain ? "" : $"[FieldOffset({layout.Offsets[i] + element * size})] ";
                text.AppendLine($"    {offset}public {type} {fieldName};");
            }
        }
        text.AppendLine();
        var slots = new List<(string Slot, Declaration Constructor)>();
        // Constructors share one C# name, so each needs its own suffix for its constants: the
        // first is "valueCtor", the second "valueCtor_2".
        for (var i = 0; i < record.Constructors.Count; i++)
            slots.Add(("valueCtor" + (i > 0 ? $"_{i + 1}" : ""), record.Constructors[i]));
        foreach (var (slot, constructor) in slots)
        {
            text.AppendLine($"    private const string native_{slot} = \"{Mangler.Constructor(name, constructor.ParameterTypes)}\";");
            // A static field per constructor takes the entry's address; being static, it adds
            // nothing to the struct's layout.
            text.AppendLine($"    private static nint s_{slot};");
        }
        // The parameter is the record's own "const&". For a record Foo this gives
        // _ZN6vantor7sandbox7binding3FooC2ERKS2_, where S2_ refers back to Foo, the fourth
        // component entered.
        text.AppendLine($"    private const string native_copyCtor = \"{Mangler.Constructor(name, [new Reference(new Const(new Named(name)))])}\";");
        text.AppendLine("    private static nint s_copyCtor;");
        foreach (var (slot, constructor) in slots)
        {
            // An unnamed parameter is called after its position, arg0 for the first, so the
            // generated signature and call still match.
            var parameters = constructor.Parameters.Select((p, i) => (Type: _types.Abi(p.Type), Name: p.Name ?? $"arg{i}")).ToList();
            text.AppendLine();
            text.AppendLine(parameters.Any(p => p.Type.EndsWith('*'))
                ? "    /// <summary>Built by the engine's own constructor, in place; the arrays are referenced, not copied.</summary>"
                : "    /// <summary>Built by the engine's own constructor, in place.</summary>");
            // The same parameters are passed in three forms: the signature, the function pointer's
            // types and the call's arguments. The last two carry a leading comma because the self
            // pointer precedes them, and are empty when there are no parameters.
            WriteConstructor(text, name, slot, "value constructor",
                string.Join(", ", parameters.Select(p => $"{p.Type} {p.Name}")),
                string.Concat(parameters.Select(p => ", " + p.Type)),
                string.Concat(parameters.Select(p => ", " + p.Name)));
        }
        text.AppendLine();
        text.AppendLine("    /// <summary>Copied by the engine's own copy constructor, in place.</summary>");
        // A C++ reference travels as a pointer. The C# parameter is a by-value copy on the stack,
        // so its address can be taken without pinning.
        WriteConstructor(text, name, "copyCtor", "copy constructor", $"{name} other", $", {name}*", ", &other");
        text.AppendLine();
        text.AppendLine("    /// <summary>The engine-layout value; a plain record is its own.</summary>");
        text.AppendLine($"    public readonly {name} nativeInstance => this;");
        text.AppendLine();
        text.AppendLine($"    public static {name} createInstance(nint address) => RecordMemory.Read<{name}>(address);");
        text.AppendLine();
        text.AppendLine($"    public static {name} createInstance({name} raw) => raw;");
        text.AppendLine("}");
        return text.ToString();
    }

    private static void WriteConstructor(StringBuilder text, string name, string slot, string operation, string parameters, string types, string arguments)
    {
        text.AppendLine($"    public {name}({parameters})");
        text.AppendLine("    {");
        // Zeroes the struct first, so a field that the engine's constructor leaves alone reads as
        // zero.
        text.AppendLine("        this = default;");
        text.AppendLine($"        var __ctor = (delegate* unmanaged<{name}*{types}, void>)NativeEntry.Get(");
        text.AppendLine($"            ref s_{slot}, NativeEntry.Binding, native_{slot}, \"{operation}\");");
        // The struct may sit inside a heap object, which the garbage collector could move during
        // the call, so it is pinned.
        text.AppendLine($"        fixed ({name}* __self = &this)");
        text.AppendLine($"            __ctor(__self{arguments});");
        text.AppendLine("    }");
    }

    private string WriteCpp()
    {
        var text = CppWriter.Begin();
        text.AppendLine("// The stand-in's value records (core/records.h) against the schema's layouts, which the client's");
        text.AppendLine("// structs have: a field moved, retyped or renamed there fails this build.");
        text.AppendLine("#include <cstddef>");
        text.AppendLine("#include <cstring>");
        text.AppendLine("#include <type_traits>");
        text.AppendLine();
        text.AppendLine("#include \"classes.g.h\"");
        text.AppendLine();
        text.AppendLine("namespace vantor { namespace sandbox { namespace binding {");
        foreach (var record in schema.RecordLayouts)
        {
            var layout = LayoutOf(record);
            text.AppendLine();
            text.AppendLine($"static_assert(sizeof({record.Name}) == {layout.Size} && alignof({record.Name}) == {layout.Alignment}, \"{record.Name}: {layout.Size} bytes\");");
            // IMPORTANT: a record that is not trivially copyable is passed by hidden reference, not in registers.
            text.AppendLine($"static_assert(std::is_trivially_copyable<{record.Name}>::value, \"{record.Name} crosses by value\");");
            for (var i = 0; i < record.Fields.Count; i++)
            {
                var field = record.Fields[i];
                // The array's extent is part of its C++ type, so the check compares with
                // "float[3]" rather than "float".
                var type = field.Count > 1 ? $"{field.Type}[{field.Count}]" : field.Type.ToString();
                // The offset alone would miss an int changed to a float in the same place, so the
                // type is compared too.
                text.AppendLine($"static_assert(offsetof({record.Name}, {field.Name}) == {layout.Offsets[i]} && std::is_same<decltype({record.Name}::{field.Name}), {type}>::value, \"{record.Name}::{field.Name}\");");
            }
        }
        text.AppendLine();
        text.AppendLine("// The copy constructors stay implicit so the records remain trivially copyable and travel in");
        text.AppendLine("// registers; the client still calls them by their mangled names, so plain byte copies are");
        text.AppendLine("// exported under those names (the in-place form, C2).");
        foreach (var record in schema.RecordLayouts)
        {
            // Must be built from the same parameter type as native_copyCtor in WriteCSharp, or the
            // client would look up a name that this file does not export.
            var mangled = Mangler.Constructor(record.Name, [new Reference(new Const(new Named(record.Name)))]);
            text.AppendLine();
            // The label sits on a separate declaration because GCC does not accept one on a
            // function definition. A free function can stand in for the constructor, as both
            // receive the object's address as their first argument.
            text.AppendLine($"void copyConstruct({record.Name}* self, {record.Name} const* other) __asm__(\"{mangled}\");");
            text.AppendLine($"void copyConstruct({record.Name}* self, {record.Name} const* other) {{ std::memcpy(self, other, sizeof({record.Name})); }}");
        }
        text.AppendLine();
        text.AppendLine("}}}  // namespace vantor::sandbox::binding");
        return text.ToString();
    }
}
