namespace Client.Shell.Web;

/// <summary>A test scene's holder of a web view; it does nothing itself.</summary>
public sealed class JSSample : Behaviour
{
    public WebBrowser? m_webBrowser;
}
