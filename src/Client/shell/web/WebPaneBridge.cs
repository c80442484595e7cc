using System.Text.Json.Nodes;
using Engine;

namespace Client.Shell.Web;

/// <summary>
/// Receives the web views' notices (sent to this component's object by method name), raises them as events,
/// and holds script calls until a page has loaded. One loaded flag serves every view.
/// </summary>
public sealed class WebPaneBridge : Behaviour
{
    public delegate void BrowserLoadingCallback(string url);

    public delegate void BrowserLoadingWithErrorCallback(string url, string error);

    public event Action<string>? onJSCallback;
    public event BrowserLoadingCallback? onBrowserFinishedLoading;
    public event BrowserLoadingCallback? onBrowserStartedLoading;
    public event BrowserLoadingWithErrorCallback? onBrowserFinishedLoadingWithError;
    public event Action? onBrowserClosed;
    public event Action? onAndroidBackButtonPressed;

    private readonly List<Action> onLoadActions = [];
    private readonly Action<JsonNode?>?[] onClosedWithError = new Action<JsonNode?>?[(int)eWebStyle.kNumber];
    private bool m_isLoaded;

    /// <summary>A page has finished loading and no view has closed since.</summary>
    public bool IsLoaded => m_isLoaded;

    /// <summary>Calls the page function now when a page has loaded, else once one has.</summary>
    public void CallFunction(eWebStyle style, string name, params JsonNode?[] arguments)
    {
        if (m_isLoaded)
            WebPane.ExecuteJS(style, name, arguments);
        else
            onLoadActions.Add(() => WebPane.ExecuteJS(style, name, arguments));
    }

    public void WhenLoaded(Action action) => onLoadActions.Add(action);

    public void OnClosedWithError(Action<JsonNode?> handler, int webID)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(webID);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(webID, onClosedWithError.Length);
        onClosedWithError[webID] = handler;
    }

    /// <summary>Waiting calls run at the first frame a page is loaded, in the order they came; one that fails does not stop the rest.</summary>
    protected override void Update()
    {
        if (!m_isLoaded || onLoadActions.Count == 0)
            return;
        var waiting = onLoadActions.ToArray();
        onLoadActions.Clear();
        foreach (var action in waiting)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public void OnBrowserJSCallback(string message)
    {
        Log.Info("WebPane: JS Message: " + LogRedaction.Redact(message));
        onJSCallback?.Invoke(message);
    }

    public void OnBrowserStartedLoading(string url)
    {
        Log.Info("WebPane: StartedLoading " + LogRedaction.Redact(url));
        onBrowserStartedLoading?.Invoke(url);
    }

    public void OnBrowserFinishedLoading(string url)
    {
        Log.Info("WebPane: FinishedLoading " + LogRedaction.Redact(url));
        m_isLoaded = true;
        onBrowserFinishedLoading?.Invoke(url);
    }

    /// <summary>A page that failed to load still counts as loaded, so waiting calls are not held for ever.</summary>
    public void OnBrowserFinishedLoadingWithError(string text)
    {
        Log.Info("WebPane: FinishedLoading With Error " + LogRedaction.Redact(text));
        m_isLoaded = true;
        var parts = text.Split(',');
        var url = parts[0];
        var error = parts.Length > 1 ? parts[1] : "";
        Log.Info("URL:" + LogRedaction.Redact(url));
        Log.Info("ERROR:" + error);
        onBrowserFinishedLoadingWithError?.Invoke(url, error);
    }

    public void OnBrowserClosed()
    {
        Log.Info("WebPane: Closed");
        m_isLoaded = false;
        onBrowserClosed?.Invoke();
    }

    public void OnAndroidBackButtonPressed()
    {
        Log.Info("WebPane: Android back button pressed");
        onAndroidBackButtonPressed?.Invoke();
    }

    public void OnBrowserClosedWithError(string param)
    {
        Log.Info("WebPane: OnBrowserClosed. param=" + param);
        try
        {
            var notice = JsonNode.Parse(param);
            var webID = notice!["webID"]!.GetValue<int>();
            if (webID is < 0 or > 3)
                Log.Warning($"WebPane: OnBrowserClosedWithError {webID} invalid");
            else if (onClosedWithError[webID] is not { } handler)
                Log.Warning($"WebPane: OnBrowserClosedWithError {webID} is null");
            else
                handler(notice);
        }
        catch (Exception exception)
        {
            Log.Error($"WebPane: OnBrowserClosedWithError exception: {exception}");
        }
    }
}
