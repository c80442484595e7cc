using System.Text.Json;

namespace Client.Shell.Web.Desktop;

/// <summary>
/// Follows the script context of a page's main frame from the browser's runtime events, with the origin of the
/// document it belongs to. Only that context may speak to the app or hear from it, and only while its origin is
/// the trusted one: frames inside the page, the browser's own error page and a document another origin put in
/// its place have contexts of their own, which never pass. Fed from the browser connection, read by the worker.
/// </summary>
internal sealed class MainFrameContext
{
    // The browser's error page stands in the main frame after a failed load; no app call belongs there.
    private const string ErrorPageScheme = "chrome-error:";

    private readonly Func<string> _mainFrameId;
    private readonly Lock _lock = new();
    private int _id = -1;
    private string _origin = "";

    /// <param name="mainFrameId">The main frame's id, read when a context is created (it does not change with navigation).</param>
    public MainFrameContext(Func<string> mainFrameId) => _mainFrameId = mainFrameId;

    /// <summary>The id of the main frame's context when its document is trusted, else null.</summary>
    public int? Trusted()
    {
        lock (_lock)
            return _id >= 0 && IsTrusted(_origin) ? _id : null;
    }

    /// <summary>Whether a message from that context may reach the app.</summary>
    public bool IsTrusted(int contextId) => Trusted() == contextId;

    /// <summary>Takes in one runtime event; events of other kinds are ignored.</summary>
    public void Follow(string method, JsonElement data)
    {
        switch (method)
        {
            case "Runtime.executionContextCreated":
                Created(data.GetProperty("context"));
                break;
            case "Runtime.executionContextDestroyed":
                Forget(data.GetProperty("executionContextId").GetInt32());
                break;
            case "Runtime.executionContextsCleared":
                Forget(null);
                break;
        }
    }

    private void Created(JsonElement context)
    {
        if (!context.TryGetProperty("auxData", out var aux)
            || !aux.TryGetProperty("isDefault", out var isDefault) || !isDefault.GetBoolean()
            || aux.GetProperty("frameId").GetString() != _mainFrameId())
            return;
        lock (_lock)
        {
            _id = context.GetProperty("id").GetInt32();
            _origin = context.GetProperty("origin").GetString() ?? "";
        }
    }

    private void Forget(int? contextId)
    {
        lock (_lock)
        {
            if (contextId is null || contextId == _id)
                (_id, _origin) = (-1, "");
        }
    }

    private static bool IsTrusted(string origin) =>
        !origin.StartsWith(ErrorPageScheme, StringComparison.OrdinalIgnoreCase) && WebPane.IsTrustedPage(origin);
}
