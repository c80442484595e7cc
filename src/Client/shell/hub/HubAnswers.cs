using Client.Platform;
using Engine;

namespace Client.Shell.Hub;

/// <summary>Readings of the platform's answers that the hub world and the game join share.</summary>
public static class HubAnswers
{
    /// <summary>The answer read into its record, or none (with the reason logged) when it cannot be read.</summary>
    public static TAnswer? TryRead<TAnswer>(string content) where TAnswer : class
    {
        try
        {
            return GraphQLAnswer.Read<TAnswer>(content);
        }
        catch (GraphQLAnswerException exception)
        {
            Log.Warning(exception.Message);
            return null;
        }
    }

    /// <summary>A leaveGameV1 answer says the player left: its code is 0. An error text or an unreadable answer is a failed leave.</summary>
    public static bool LeaveSucceeded(string content) => TryRead<LeaveGameV1Data>(content)?.data?.leaveGameV1 is { code: 0 };

    /// <summary>The first error's code and message when it carries extensions (as the platform's own errors do), else none.</summary>
    public static (int Code, string? Message)? FirstError<T>(Data<T>? answer) =>
        answer?.errors is [{ extensions: { } extensions } first, ..] ? (extensions.errcode, first.message) : null;
}
