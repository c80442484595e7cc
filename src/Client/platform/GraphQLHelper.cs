using System.Globalization;
using System.Reflection;
using System.Text;

namespace Client.Platform;

/// <summary>Selection sets and input-object literals written from a record type's public fields, in declaration order.</summary>
public static class GraphQLHelper
{
    /// <summary>"{" + each field's name and a blank + "}".</summary>
    public static string ToGraphQL<T>()
    {
        var selection = new StringBuilder("{");
        foreach (var field in FieldsOf(typeof(T)))
            selection.Append(field.Name).Append(' ');
        return selection.Append('}').ToString();
    }

    /// <summary>"{" + each field as "name: value " + "}": texts as string literals (absent ones as ""), other values as decimal or name text.</summary>
    public static string ToGraphQL<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var literal = new StringBuilder("{");
        foreach (var field in FieldsOf(typeof(T)))
            literal.Append(field.Name).Append(": ").Append(ValueText(field, field.GetValue(value))).Append(' ');
        return literal.Append('}').ToString();
    }

    private static string ValueText(FieldInfo field, object? value) =>
        field.FieldType == typeof(string)
            ? GraphQLLiteral.String((string?)value)
            : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // Metadata order is declaration order, which the reflection API does not promise by itself.
    private static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(field => field.MetadataToken);
}
