using System.Text.Json;

namespace Client.Platform;

// The GraphQL answer envelope, filled by field name: members without a field are skipped, fields without a member stay empty.

public class Data<T>
{
    public T? data;
    public GraphQLError[]? errors;
}

public class GraphQLError
{
    public string? message;
    public string[]? path;
    public Extensions? extensions;
}

public class Extensions
{
    public int errcode;
}

/// <summary>The payload of the mutations that answer {code msg}; code 0 means success.</summary>
public class CodeMessage
{
    public int code;
    public string? msg;
}

/// <summary>The error codes the client acts on, read from errors[0].extensions.errcode.</summary>
public static class Code
{
    public const int CODE_500 = 500;
    public const int CODE_1006 = 1006;
    public const int CODE_1058 = 1058;
}

/// <summary>The answer text could not be read into the record it was meant for.</summary>
public sealed class GraphQLAnswerException(string message, Exception inner) : Exception(message, inner);

public static class GraphQLAnswer
{
    /// <summary>Reads an answer body into its record (a <see cref="Data{T}"/>); anything unreadable fails with <see cref="GraphQLAnswerException"/>.</summary>
    public static TAnswer Read<TAnswer>(string json) where TAnswer : class
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return Engine.Core.Json.Deserialize<TAnswer>(json);
        }
        catch (JsonException exception)
        {
            throw new GraphQLAnswerException($"The GraphQL answer could not be read as {typeof(TAnswer).Name}: {exception.Message}", exception);
        }
    }

    /// <summary>The first error's code, or 0 when the answer has none.</summary>
    public static int FirstErrorCode<T>(this Data<T> answer) => answer.errors is [{ extensions: { } extensions }, ..] ? extensions.errcode : 0;
}
