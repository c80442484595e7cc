/*
 * Carries a numeric code from a thrown PlatformError into the JSON answer, through the provider
 * the serializer asks for each error's info.
 */
using GraphQL;
using GraphQL.Execution;

namespace DevPlatform.GraphQL;

/// <summary>A GraphQL error that carries the platform's numeric code in its extensions as "errcode".</summary>
internal sealed class PlatformError(string message, int errcode) : ExecutionError(message)
{
    public int Errcode { get; } = errcode;
}

internal sealed class PlatformErrorInfoProvider : ErrorInfoProvider
{
    public override ErrorInfo GetInfo(ExecutionError executionError)
    {
        var info = base.GetInfo(executionError);
        if (executionError is PlatformError platformError)
        {
            // Extensions may be null here, so a dictionary is created on demand; entries already
            // present are kept.
            var extensions = info.Extensions ?? new Dictionary<string, object?>();
            extensions["errcode"] = platformError.Errcode;
            info.Extensions = extensions;
        }
        return info;
    }
}
