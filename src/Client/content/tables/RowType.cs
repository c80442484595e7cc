using System.Collections.Concurrent;
using System.Reflection;

namespace Client.Content.Tables;

/// <summary>One public data member of a row type.</summary>
public sealed class RowMember(MemberInfo member, Type valueType, Func<object?, object?> read, Action<object, object?>? write)
{
    public MemberInfo member { get; } = member;
    public string name => member.Name;
    public Type valueType { get; } = valueType;
    public Func<object?, object?> read { get; } = read;

    /// <summary>Absent for a read-only property.</summary>
    public Action<object, object?>? write { get; } = write;

    public bool IsNotSerialized => member.IsDefined(typeof(NonSerializedAttribute));
}

/// <summary>
/// How a row type exposes its members, shared by the CSV writer and the table reader: public fields in
/// declaration order (what the reader fills), followed by public properties (what the writer also writes).
/// </summary>
public sealed class RowType
{
    private static readonly ConcurrentDictionary<Type, RowType> s_known = new();

    private RowType(Type type)
    {
        this.type = type;
        fields = [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(field => field.MetadataToken)
            .Select(field => new RowMember(field, field.FieldType, field.GetValue, field.SetValue))];
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(property => property.CanRead && property.GetIndexParameters().Length == 0)
            .OrderBy(property => property.MetadataToken)
            .Select(property => new RowMember(property, property.PropertyType, property.GetValue, property.CanWrite ? property.SetValue : null));
        writtenColumns = [.. fields, .. properties];
    }

    public Type type { get; }

    public IReadOnlyList<RowMember> fields { get; }

    public IReadOnlyList<RowMember> writtenColumns { get; }

    public static RowType Of(Type type) => s_known.GetOrAdd(type, static t => new RowType(t));
}
