/*
 * Draws the open chat console and the roster over a plain green frame and checks the pixels read
 * back. The constructor connects the chat fixture's host to the shared window's renderer, and the
 * test then fills the chat, runs frames and draws once. Corners turns a widget into a rectangle in
 * picture coordinates, and At and Count read the colours at a point or inside that rectangle. The
 * checks use brightness and colour thresholds, not exact colours.
 */
using System.Numerics;
using Client.Chat;
using Engine;
using Engine.Backends.Raylib;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>The open console with the player's and another's bubble, and the roster, drawn over a green frame and read back.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class ConsoleDrawnTests : IDisposable
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    /// <summary>
    /// As bytes this is about (89, 179, 102), a brightness near 123, so neither the dark checks
    /// below 50 nor the light check above 150 can be met by bare frame.
    /// </summary>
    private static readonly Color s_frame = new(0.35f, 0.7f, 0.4f, 1);
    private readonly WindowFixture _window;
    private readonly ChatConsoleFixture _chat;

    public ConsoleDrawnTests(WindowFixture window)
    {
        _window = window;
        // The renderer is handed over only where a display is available; without one the host is
        // left as the fixture made it.
        _chat = new ChatConsoleFixture(useDisplay: host =>
        {
            if (RaylibBackend.displayAvailable)
                window.UseWith(host, window.backend.renderer);
        });
    }

    public void Dispose() => _chat.Dispose();

    [DrawnFact]
    public void The_open_console_shows_its_bubbles_and_the_roster_shows_who_is_there()
    {
        // The small window shows the chat at a fifth of its size, as an 800 by 600 window would.
        _chat.Scaler.scaleFactor = Width / 800f;
        var roster = RosterView.Create(_chat.Canvas.transform, _chat.Roster);
        roster.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-16, -16);
        _chat.MatchView.StartMatch(ChatConsoleFixture.Me);
        foreach (var name in new[] { ChatConsoleFixture.Me, "amy", "bob" })
            _chat.MatchView.AddParticipant(name, eRosters.kMainCity);
        VoiceLogManager.LogChannelMessage("hub", "amy", "hello there, a longer line to make a wide bubble");
        VoiceLogManager.LogChannelMessage("hub", ChatConsoleFixture.Me, "a line of my own that is wide too");
        _chat.Console.OnLobbyTextButtonClicked();
        _chat.Engine.RunFrames(30);

        var pixels = _window.DrawScreenCanvasesOver(s_frame, Width, Height);
        var window = Corners(_chat.Console.m_consoleObject!.transform);
        var title = At(pixels, new Vector2(window.Max.X - 40, window.Max.Y - 3));
        Assert.True(Brightness(title) < 40, $"the console window should be dark, shows {title}");
        var list = Corners(_chat.Console.m_ChattingScrollViewObject!.transform);
        // Blue has to lead red by more than 80; the green frame leads by only about 13, so it adds
        // nothing to this count.
        Assert.True(Count(pixels, list, c => c.b > c.r + 80 && c.b > 150) >= 20, "the player's own bubble should be drawn blue in the list");
        Assert.True(Count(pixels, list, c => Math.Abs(c.r - c.b) < 30 && c.r is > 40 and < 90) >= 20, "the other's bubble should be drawn grey in the list");

        var panel = Corners(roster.m_panel!.transform);
        Assert.True(panel.Max.Y - panel.Min.Y > 10, $"the roster should have a row per participant, spans {panel.Min}..{panel.Max}");
        var inPanel = At(pixels, new Vector2(panel.Max.X - 3, (panel.Min.Y + panel.Max.Y) / 2));
        Assert.True(Brightness(inPanel) < 50, $"the roster panel should be dark over the frame, shows {inPanel}");
        Assert.True(Count(pixels, panel, c => Brightness(c) > 150) >= 5, "the roster's names should be drawn light");
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so they alone span an unrotated widget; depth is
    /// dropped.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(Transform widget)
    {
        var corners = new Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The area is cut to the picture and its far edges are left out: a span from 10.7 to 20.2
    /// reads pixels 10 to 19. An area wholly outside the picture counts zero.
    /// </summary>
    private static int Count(Color32[] pixels, (Vector2 Min, Vector2 Max) area, Func<Color32, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Min.Y); y < Math.Min(Height, (int)area.Max.Y); y++)
            for (var x = Math.Max(0, (int)area.Min.X); x < Math.Min(Width, (int)area.Max.X); x++)
                if (match(pixels[y * Width + x]))
                    count++;
        return count;
    }

    /// <summary>
    /// Fractions are cut off, and the point must lie inside the picture, as nothing clips it here.
    /// </summary>
    private static Color32 At(Color32[] pixels, Vector2 point) => pixels[(int)point.Y * Width + (int)point.X];

    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;
}
