using System.Text.Json.Nodes;

namespace Client.Shell.Web;

/// <summary>
/// The app's half of the web views: each request goes to the platform side (<see cref="platform"/>), which
/// owns the views. Requests that only a phone's web views understand (resource folder, folding the floating
/// view) do nothing on the desktop.
/// </summary>
public static class WebPane
{
    /// <summary>The platform side of the views; none until the app installs one at start-up.</summary>
    public static IWebPanePlatform platform { get; set; } = new NoWebPanes();

    public readonly record struct EdgeInsets(int top, int left, int right, int bottom)
    {
        public static EdgeInsets FromSides(int top, int bottom, int left, int right) => new(top, left, right, bottom);

        public static EdgeInsets FromAxes(int horizontal, int vertical) => new(vertical, horizontal, horizontal, vertical);
    }

    /// <summary>How a view presents its page; accepted by the open and show requests and passed on to nobody.</summary>
    public sealed class DisplayOptions
    {
        public EdgeInsets insets;
        public string pageTitle = "";
        public string backButtonText = "";
        public string barBackgroundColor = "";
        public string textColor = "";
        public string browserBackgroundColor = "";
        public string loadingIndicatorColor = "";
        public bool displayURLAsPageTitle;
        public bool hidesTopBar;
        public bool pinchAndZoomEnabled;
        public bool shouldUsePlaybackCategory;
        public bool shouldStickToPortrait;
        public bool shouldStickToLandscape;
        public bool androidBackButtonCustomBehaviour;
        public bool mixedContentCompatibilityMode;
        public bool webContentsDebuggingEnabled;
        public bool shouldUseWideViewPort;
        public bool hidesDefaultSpinner;
        public bool hidesHistoryButtons;
        public bool setLoadWithOverviewMode;
        public string historyButtonsFontSize = "";
        public string titleFontSize = "";
        public string titleLeftRightPadding = "";
        public string backButtonFontSize = "";
        public string backButtonLeftRightMargin = "";
        public string historyButtonsSpacing = "";
    }

    public static DisplayOptions CreateDefaultOptions() => new()
    {
        displayURLAsPageTitle = true,
        hidesTopBar = true,
        androidBackButtonCustomBehaviour = true,
        hidesHistoryButtons = true,
    };

    private static volatile string? s_trustedOrigin;

    /// <summary>
    /// The origin ("scheme://host:port") whose pages may send the app messages; messages from any other page are
    /// dropped by the platform side. Null places no rule (the views used on their own); an empty text trusts no page.
    /// </summary>
    public static string? trustedOrigin
    {
        get => s_trustedOrigin;
        set => s_trustedOrigin = value;
    }

    /// <summary>Whether a page at this address may send the app messages.</summary>
    public static bool IsTrustedPage(string? pageUrl) =>
        s_trustedOrigin is not { } origin
        || (origin.Length > 0 && Uri.TryCreate(pageUrl, UriKind.Absolute, out var page)
            && string.Equals(page.GetLeftPart(UriPartial.Authority), origin, StringComparison.OrdinalIgnoreCase));

    /// <summary>The folder of local web resources; only a phone's views load from it.</summary>
    public static void SetResourcePath(string path) { }

    public static void OpenURL(string url, eWebStyle style) => platform.OpenWebPane(url, style);

    public static void OpenBrowser(string url, eWebStyle style) => OpenURL(url, style);

    public static void OpenURL(string url, DisplayOptions options, eWebStyle style) => OpenURL(url, style);

    public static void ShowURL(string url, eWebStyle style) => platform.ShowWebPane(url, style);

    public static void ShowBrowserURL(string url, eWebStyle style) => ShowURL(url, style);

    public static void ShowBrowserURL(string url, DisplayOptions options, eWebStyle style) => ShowURL(url, style);

    public static void HideBrowser(eWebStyle style) => platform.HideWebPane(style);

    public static void HideBrowser() => platform.HideWebPane(null);

    public static void CloseBrowser(eWebStyle style) => platform.CloseWebPane(style);

    public static void CloseBrowser() => platform.CloseWebPane(null);

    public static void DestroyBrowser(eWebStyle style) => platform.DestroyWebPane(style);

    public static void DestroyBrowser() => platform.DestroyWebPane(null);

    public static void CollapseFloatWeb() { }

    public static void ExpandFloatWeb() { }

    public static void SetHalfLayout(eWebStyle style) => platform.SetLayout(style, half: true);

    public static void SetFullLayout(eWebStyle style) => platform.SetLayout(style, half: false);

    public static void ExecuteJS(string script, eWebStyle style) => platform.SendJSMessage(script, style);

    /// <summary>Calls the page function <paramref name="name"/> with the JSON text of each argument (a missing one as null).</summary>
    public static void ExecuteJS(eWebStyle style, string name, params JsonNode?[] arguments) => ExecuteJS(ScriptCall(name, arguments), style);

    public static string ScriptCall(string name, params JsonNode?[] arguments) =>
        name + "(" + string.Join(", ", arguments.Select(static argument => argument?.ToJsonString() ?? "null")) + ");";

    public static bool IsWebPaneOpened() => platform.IsWebPaneOpened();

    /// <summary>Joins two file paths; a rooted second path loses its leading separators first, so it stays under the first.</summary>
    public static string PathCombine(string path1, string path2)
    {
        if (Path.IsPathRooted(path2))
            path2 = path2.TrimStart('/', '\\');
        return Path.Combine(path1, path2);
    }

    public static void OpenLocalFile(string file) { }

    public static void OpenLocalFile(string file, DisplayOptions options) { }

    public static void LoadHTML(string html) { }

    public static void LoadHTML(string html, DisplayOptions options) { }

    public static void GoBack() { }

    public static void GoForward() { }

    public static void ClearCache() { }

    public static bool CanGoBack() => false;

    public static bool CanGoForward() => false;
}
