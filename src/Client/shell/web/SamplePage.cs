/*
 * Gives LoadHtmlSample a page that needs no server or file. A click on the button sends
 * userInputName with the typed name in a one-item JSON array, then userLogin with an empty array;
 * where the ClientWebPane object is absent, send drops both. In the other direction the app calls
 * disableAll and changeColor, which find their elements by id.
 */
namespace Client.Shell.Web;

/// <summary>
/// The web view test page: a user-name field, a launch-type selector, a LOG IN button that sends the page's
/// two messages, and a box the app recolours through the page's functions.
/// </summary>
public static class SamplePage
{
    /// <summary>
    /// The message and function names must equal the strings LoadHtmlSample uses, since the two
    /// sides meet by name alone. WebBrowser splits a message at its first comma, so a typed "a,b"
    /// stays whole inside the JSON. changeColor takes components from 0 to 1 and scales them: 1, 1,
    /// 0 becomes rgb(255,255,0).
    /// </summary>
    public const string Html = """
        <!DOCTYPE html>
        <html>
        <head>
        <meta charset="utf-8">
        <title>Web view test</title>
        <style>
          body { font-family: sans-serif; margin: 24px; }
          #login { background: #2e9e3e; color: #fff; border: none; padding: 8px 24px; }
          #box { width: 200px; height: 200px; border: 1px solid #000; margin-top: 16px; }
        </style>
        </head>
        <body>
          <input id="userName" type="text" placeholder="User name">
          <select id="launchType">
            <option value="0">editor</option>
            <option value="1">player</option>
            <option value="2">local server debug</option>
          </select>
          <button id="login" type="button">LOG IN</button>
          <div id="box"></div>
          <script>
            function send(message) {
              if (window.ClientWebPane && window.ClientWebPane.sendMessageFromJS) {
                window.ClientWebPane.sendMessageFromJS(message);
              }
            }
            function setUserName(name) { document.getElementById('userName').value = name; }
            function disableAll(disable) {
              ['userName', 'launchType', 'login'].forEach(function (id) { document.getElementById(id).disabled = !!disable; });
            }
            function changeColor(r, g, b, text) {
              var box = document.getElementById('box');
              box.style.backgroundColor = 'rgb(' + Math.round(r * 255) + ',' + Math.round(g * 255) + ',' + Math.round(b * 255) + ')';
              box.textContent = text;
            }
            document.getElementById('login').addEventListener('click', function () {
              send('userInputName,' + JSON.stringify([document.getElementById('userName').value]));
              send('userLogin,[]');
            });
          </script>
        </body>
        </html>
        """;
}
