namespace Client.Shell.Web;

/// <summary>
/// The platform side of the web views: it owns the views themselves, shows and lays them out, runs scripts
/// in their pages, and reports back by sending the bridge's scene object its notices by method name
/// (see <see cref="WebPaneBridge"/>).
/// </summary>
public interface IWebPanePlatform
{
    /// <summary>Shows the view of that style and loads the address.</summary>
    void OpenWebPane(string url, eWebStyle style);

    /// <summary>Shows the view of that style: with an address that page, with an empty one its current page.</summary>
    void ShowWebPane(string url, eWebStyle style);

    /// <summary>Hides the view of that style (null: every view); it keeps its page.</summary>
    void HideWebPane(eWebStyle? style);

    void CloseWebPane(eWebStyle? style);

    void DestroyWebPane(eWebStyle? style);

    /// <summary>Runs the script in the page of that style.</summary>
    void SendJSMessage(string script, eWebStyle style);

    bool IsWebPaneOpened();

    /// <summary>Lays the view of that style over the right half of the window, or over all of it.</summary>
    void SetLayout(eWebStyle style, bool half);
}

/// <summary>Where no web view can exist: every request is dropped and no view is ever open.</summary>
public sealed class NoWebPanes : IWebPanePlatform
{
    public void OpenWebPane(string url, eWebStyle style) { }
    public void ShowWebPane(string url, eWebStyle style) { }
    public void HideWebPane(eWebStyle? style) { }
    public void CloseWebPane(eWebStyle? style) { }
    public void DestroyWebPane(eWebStyle? style) { }
    public void SendJSMessage(string script, eWebStyle style) { }
    public bool IsWebPaneOpened() => false;
    public void SetLayout(eWebStyle style, bool half) => Engine.Log.Warning(half ? "WebPane SetHalfLayout not implement." : "WebPane SetFullLayout not implement.");
}
