using System.Globalization;
using System.Text;

namespace Client.Platform;

/// <summary>
/// Writes texts as GraphQL string literals. Every text that goes into a query passes through here, so a server
/// text or a user's search with a quote, a backslash or a line break stays one string argument.
/// </summary>
public static class GraphQLLiteral
{
    public static string String(string? text)
    {
        text ??= "";
        var literal = new StringBuilder(text.Length + 2);
        literal.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    literal.Append("\\\"");
                    break;
                case '\\':
                    literal.Append("\\\\");
                    break;
                case '\n':
                    literal.Append("\\n");
                    break;
                case < ' ':
                    literal.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    literal.Append(c);
                    break;
            }
        }
        return literal.Append('"').ToString();
    }
}
