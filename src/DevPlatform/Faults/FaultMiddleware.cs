/*
 * Makes armed requests fail in a chosen way. InvokeAsync asks the switch for a fault by path: with
 * none the request passes on untouched, and the status, stall and delay cases are settled there.
 * The remaining kinds go to Spoil, which needs the route's finished bytes before it can damage
 * them.
 */
namespace DevPlatform.Faults;

/// <summary>Applies an armed fault to the answer of a request, around whatever route answers it.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultSwitch faults)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var fault = faults.Take(http.Request.Path.Value ?? "");
        switch (fault?.Kind)
        {
            case null:
                await next(http).ConfigureAwait(false);
                return;
            case FaultKind.Status:
                http.Response.StatusCode = fault.Value;
                return;
            case FaultKind.Stall:
                // An infinite delay ends only by cancellation when the client disconnects; the
                // empty continuation absorbs that, so no exception leaves the middleware.
                await Task.Delay(Timeout.Infinite, http.RequestAborted).ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
                return;
            case FaultKind.Delay:
                await Task.Delay(fault.Value, http.RequestAborted).ConfigureAwait(false);
                await next(http).ConfigureAwait(false);
                return;
            default:
                await Spoil(http, fault).ConfigureAwait(false);
                return;
        }
    }

    /// <summary>Lets the route answer into a buffer, then sends a spoiled copy under the true length.</summary>
    private async Task Spoil(HttpContext http, Fault fault)
    {
        var original = http.Response.Body;
        using var buffer = new MemoryStream();
        http.Response.Body = buffer;
        await next(http).ConfigureAwait(false);
        http.Response.Body = original;
        var bytes = buffer.ToArray();
        http.Response.ContentLength = bytes.Length;
        if (fault.Kind == FaultKind.WrongBytes)
        {
            // XOR with a nonzero mask changes each byte it touches: Value 3 with 5 bytes alters
            // indexes 3 and 4.
            for (var i = Math.Max(0, fault.Value); i < bytes.Length; i++)
                bytes[i] ^= 0x5A;
            await original.WriteAsync(bytes, http.RequestAborted).ConfigureAwait(false);
            return;
        }
        await original.WriteAsync(bytes.AsMemory(0, Math.Clamp(fault.Value, 0, bytes.Length)), http.RequestAborted).ConfigureAwait(false);
        // Flushed before the abort, so the partial body is pushed out first.
        await original.FlushAsync(http.RequestAborted).ConfigureAwait(false);
        http.Abort();
    }
}
