using GraphQL;

namespace DevPlatform.GraphQL;

/// <summary>The signed-in caller and the arguments of one field.</summary>
internal readonly struct ResolverContext(IResolveFieldContext context)
{
    private RequestContext Request => (RequestContext)context.UserContext;

    public string UserId => Request.UserId;

    public string Token => Request.Token;

    public bool SessionEnded => Request.SessionEnded;

    public string IconUrl(string userId) => Request.IconUrl(userId);

    public string Text(string argument) => context.GetArgument<string>(argument) ?? "";

    public string? OptionalText(string argument) => context.GetArgument<string?>(argument);

    public int Number(string argument) => context.GetArgument<int>(argument);

    public string InputText(string member) =>
        context.GetArgument<Dictionary<string, object?>>("input")?.GetValueOrDefault(member) as string ?? "";
}

/// <summary>
/// What the endpoint knows of the request: whose token it carries, whether the platform ended that sign-in, and
/// the platform's own address.
/// </summary>
internal sealed class RequestContext(string userId, string token, bool sessionEnded, Uri baseAddress) : Dictionary<string, object?>
{
    public string UserId { get; } = userId;

    public string Token { get; } = token;

    public bool SessionEnded { get; } = sessionEnded;

    public string IconUrl(string userId) => new Uri(baseAddress, IconRoutes.PathOf(userId)).ToString();
}
