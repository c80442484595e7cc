/*
 * Start loads the built-in page and registers a handler for each of the two names its button
 * sends; WebBrowser parses a message's JSON and calls the handler by name. The handlers do not
 * write to the console themselves: they queue a line, and Update shows the queue in order, giving
 * each line at least m_duration seconds. Calls back into the page go through ExcuteJS, which holds
 * them until a page has loaded.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Client.Shell.Web;

/// <summary>
/// A test of the web view in both directions: it loads a small built-in page, shows the page's messages on
/// an on-screen console one line at a time, and calls the page's functions back.
/// </summary>
public sealed class LoadHtmlSample : Behaviour
{
    public const string UserNameFunction = "userInputName";
    public const string LoginFunction = "userLogin";

    public WebBrowser? m_webBrowser;
    public Text? m_console;
    public float m_duration = 2;
    private readonly Queue<string> m_messages = new();
    private float m_time;
    private string? m_currentMSG;
    private int m_number;
    private int colorIdx;

    private readonly Color[] colors = [new(1, 0, 0, 1), new(1, 1, 0, 1), new(1, 1, 1, 1), new(1, 1, 0, 1)];

    /// <summary>The user name the page sent last.</summary>
    public string m_userName { get; private set; } = "";

    /// <summary>The line on the console now; null before the first.</summary>
    public string? currentMessage => m_currentMSG;

    protected override void Start()
    {
        var browser = Browser();
        browser.LoadHTML(SamplePage.Html);
        browser.RegisterFunction(UserNameFunction, OnUserName);
        browser.RegisterFunction(LoginFunction, OnLogin);
    }

    protected override void Update()
    {
        // The first line shows at once, a later one when m_time reaches m_duration. The time runs
        // on while the queue is empty, so a line that arrives after a long pause does not wait.
        if (m_messages.Count > 0 && (m_currentMSG is null || m_time >= m_duration))
        {
            m_currentMSG = m_messages.Dequeue();
            if (m_console is not null)
                m_console.text = m_currentMSG;
            m_time = 0;
            return;
        }
        m_time += Time.deltaTime;
    }

    public void OpenBrowser() => Browser().ShowBrowser("", eWebStyle.kFull);

    public void CloseBrowser() => Browser().CloseBrowser();

    public void OnUserName(JsonNode? data)
    {
        // Built before m_number rises: on the first click this line shows 0 and the login line
        // after it 1.
        m_messages.Enqueue(Received("username", data));
        m_number++;
        // ["Ann"] gives Ann, [7] its JSON text 7, and [null] an empty name; an empty array or
        // other JSON keeps the previous name.
        if (data is JsonArray { Count: > 0 } items)
            m_userName = items[0] is JsonValue value && value.TryGetValue<string>(out var name) ? name : items[0]?.ToJsonString() ?? "";
    }

    public void OnLogin(JsonNode? data)
    {
        m_messages.Enqueue($"OnJsCallback number=<color=red>{m_number}</color> OnLogin");
        Browser().ExcuteJS(eWebStyle.kFull, "disableAll", JsonValue.Create(true));
    }

    public void OnGreenButtonJSCallback(JsonNode? data)
    {
        m_messages.Enqueue(Received("data", data));
        m_number++;
        if (data is JsonArray { Count: 3 })
            ChangeColor();
    }

    public void OnGreenButtonClicked(float x, float y, string text) => ChangeColor();

    private string Received(string label, JsonNode? data) =>
        $"OnJsCallback number=<color=red>{m_number}</color> {label}=<color=green>{data?.ToJsonString() ?? "null"}</color>";

    private void ChangeColor()
    {
        // The index wraps, so the fifth call is red again (4 % 4 = 0). It rises before the label
        // is built, so the first colour reads "Selection Number 1".
        var color = colors[colorIdx % colors.Length];
        colorIdx++;
        Browser().ExcuteJS(eWebStyle.kFull, "changeColor",
            JsonValue.Create(color.r), JsonValue.Create(color.g), JsonValue.Create(color.b), JsonValue.Create("Selection Number " + colorIdx));
    }

    private WebBrowser Browser() =>
        m_webBrowser ?? throw new InvalidOperationException($"The web view test page '{sceneObject.name}' has no web view.");
}
