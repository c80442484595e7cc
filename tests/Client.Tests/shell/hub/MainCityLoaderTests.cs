/*
 * Drives the hub loader through its two state handlers and reads back which of seven parts are
 * switched on. The state tables call the handlers directly, after ShowEveryPart has set a known
 * start, and Shown turns the result into a string of ones and zeros in the order Parts gives. The
 * download test instead goes through a hub entry and holds it at the download. The picture test
 * builds a second loader, since the one from the base setup was built before the file was written.
 */
using System.Numerics;
using Client.Core;
using Client.Shell.Hub;
using static Client.Shell.Hub.MainCityManager;

namespace Client.Tests.Shell.Hub;

/// <summary>What the hub loader shows for each state of the two machines, a frame of the download, and its background picture.</summary>
public sealed class MainCityLoaderTests : HubTest
{
    // Each row's expected visibility of: Retry button, tip line, spinner, spinner's label, download bar, line under the bar, loader.
    [Theory]
    [InlineData(eStates.kIdle, "0001111")]
    [InlineData(eStates.kPlayFailed, "0001111")]
    [InlineData(eStates.kReplace, "0011001")]
    [InlineData(eStates.kMainCityRequest, "1111111")]
    [InlineData(eStates.kMainCityRequestFailed, "0101111")]
    [InlineData(eStates.kJoinRequestFailed, "0101111")]
    [InlineData(eStates.kPlayRequestFailed, "0101111")]
    [InlineData(eStates.kPlaying, "0001110")]
    [InlineData(eStates.kNetworkClosed, "1100111")]
    [InlineData(eStates.kRetry, "1100111")]
    [InlineData(eStates.kStop, "0011111")]
    public void Each_request_state_shows_its_parts_of_the_loader(eStates state, string shown)
    {
        // With everything switched on first, a 0 in the expected string proves that the handler
        // hid the part; a 1 may only mean that it was left alone.
        ShowEveryPart();
        // The replace state starts with the loader hidden, so the last 1 of "0011001" proves that
        // the handler brings the loader back.
        Loader.sceneObject.SetActive(state != eStates.kReplace);
        Loader.OnMainCityStateChanged(state);
        Assert.Equal(shown, Shown());
        if (shown[0] == '1')
            Assert.Equal("Retry", Loader.m_oneButtonText!.text);
        if (state == eStates.kPlayRequestFailed)
            Assert.Equal("Failed to enter Home Town", Loader.m_tips!.text);
    }

    [Theory]
    [InlineData(eGameLoadState.kDownloading, "1100111", "First-time setup may take a little while")]
    [InlineData(eGameLoadState.kDownloadFailed, "1111011", "Downloading failed")]
    [InlineData(eGameLoadState.kLoading, "1111001", "First-time setup may take a little while")]
    [InlineData(eGameLoadState.kLoadingSuccess, "1111111", "First-time setup may take a little while")]
    public void Each_load_state_shows_its_parts_of_the_loader(eGameLoadState state, string shown, string underTheBar)
    {
        ShowEveryPart();
        // The spinner starts hidden for kLoading alone, so the third 1 of "1111001" must come from
        // the handler and not from ShowEveryPart.
        Loader.m_progress!.sceneObject.SetActive(state != eGameLoadState.kLoading);
        Loader.OnLoadGameStateChanged(state);
        Assert.Equal(shown, Shown());
        Assert.Equal(underTheBar, Loader.m_gameLoadTipes!.text);
    }

    [Fact]
    public void Each_frame_of_the_download_moves_the_stripe_and_follows_the_percent_and_a_negative_one_is_only_written()
    {
        BeginEntry();
        Host.isPlayMainCity = true; // holds the engine's download, so the test gives its progress
        Next("mainCity").Answer(HubGameAnswer);
        RunUntil(() => Manager.gameLoadState == eGameLoadState.kDownloading, "The download");

        // Event 19 carries the percent as its argument: 40 becomes 0.4 on the bar and "Downloading
        // 40%" in the text. The extra frame lets the loader draw what the event's own frame
        // delivered.
        EngineReports(19, 40);
        Headless.RunFrames(1);
        var stripe = Loader.m_movingProgress!.rectTransform;
        Assert.Equal((0.4f, "Downloading 40%", true), (Loader.m_downloadProgress!.value, Loader.m_downloadingTip!.text, Loader.m_downloadingTip.sceneObject.activeSelf));
        // The stripe's place depends on the frame count alone, three units a frame, wrapping at
        // 1000: frame 400 gives 1200 % 1000, so -200.
        Assert.Equal(-(3 * Time.frameCount % 1000), stripe.offsetMin.X);

        // The offset is read after the frame that delivers -5 and compared one frame later, so the
        // stripe must stand still; the bar keeps 0.4 from the previous event and only the text
        // takes the new number.
        EngineReports(19, -5);
        var offset = stripe.offsetMin;
        Headless.RunFrames(1);
        Assert.Equal((0.4f, offset, "Downloading -5%"), (Loader.m_downloadProgress.value, stripe.offsetMin, Loader.m_downloadingTip.text));
    }

    [Theory]
    [InlineData("picture")]
    [InlineData("not a picture")]
    [InlineData(null)]
    public void The_background_picture_covers_the_loader_and_a_missing_or_broken_one_leaves_one_line_and_no_background(string? file)
    {
        // The file has to exist before the loader under test is built. The null row writes
        // nothing, which stands for a missing picture.
        var path = Path.Combine(RuntimeValue.StoragePath, MainCityLoader.backgroundFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (file == "picture")
            File.WriteAllBytes(path, new Texture2D(480, 270).EncodeToPNG());
        else if (file is not null)
            File.WriteAllText(path, file);
        // Drops what the base setup's loader logged, so the count below belongs to the second
        // loader.
        Logged.Clear();
        var loader = HubScreens.Build(DialogRoot, Manager.m_networkCloseDialog!).loader;
        Headless.RunFrames(1);

        var failures = Logged.Count(entry => entry.Text.StartsWith("LOG MAINCITY load texture exception.", StringComparison.Ordinal));
        Assert.Equal((file == "picture" ? 0 : 1, file == "picture"), (failures, loader.m_bgRaw!.sceneObject.activeSelf));
        if (file != "picture")
            return;
        Assert.Contains(Logged, entry => entry.Text == "LOG MAINCITY bg w:480 h:270");
        Assert.Equal(Cover(loader), loader.m_bgRaw.rectTransform.localScale.X);

        // Swapping the window's width and height changes the loader's rectangle while it is
        // showing, so the scale must be worked out again and not just once at the start.
        Headless.window.SetSize(Screen.height, Screen.width);
        Headless.RunFrames(2);
        Assert.Equal(Cover(loader), loader.m_bgRaw.rectTransform.localScale.X);
    }

    /// <summary>
    /// The scale at which the 480 by 270 test picture fills the loader on both axes. The larger
    /// ratio wins: a 960 by 1080 rectangle gives max(2, 4) = 4, so the picture becomes 1920 by 1080
    /// and overhangs at the sides. The numbers must match the texture the test writes.
    /// </summary>
    private static float Cover(MainCityLoader loader)
    {
        var rect = loader.rectTransform!.rect;
        return MathF.Max(rect.width / 480, rect.height / 270);
    }

    private void ShowEveryPart()
    {
        foreach (var part in Parts())
            part.SetActive(true);
    }

    /// <summary>
    /// Reads each part's own switch and not its visibility in the scene, so a part under a hidden
    /// loader still counts as 1, as in "0001110" for kPlaying.
    /// </summary>
    private string Shown() => string.Concat(Parts().Select(part => part.activeSelf ? '1' : '0'));

    /// <summary>
    /// The order here is the order of the digits in the expected strings; moving or adding an entry
    /// means rewriting the rows of both state tables.
    /// </summary>
    private SceneObject[] Parts() =>
    [
        Loader.m_oneButton!, Loader.m_tips!.sceneObject, Loader.m_progress!.sceneObject, Loader.m_textLoading!.sceneObject,
        Loader.m_downloadProgress!.sceneObject, Loader.m_gameLoadTipes!.sceneObject, Loader.sceneObject,
    ];
}
