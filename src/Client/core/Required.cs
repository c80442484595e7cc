namespace Client.Core;

/// <summary>
/// A control request reaching a singleton or scene object that does not exist fails there, with an error
/// naming what was missing; the callback's edge logs it and the rest of the request is skipped.
/// </summary>
public static class Required
{
    public static T Present<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"{what} does not exist.");
}
