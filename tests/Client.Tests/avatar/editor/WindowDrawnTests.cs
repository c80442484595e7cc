/*
 * Renders the avatar with a real renderer and judges the result by its pixels. One test builds the
 * preview stage and model by hand and checks the size and position of the figure; the other opens
 * the mobile window, feeds it an outfit list and checks the composed screen. Both need the content
 * that the constructor registers and loads into a temporary folder, and both save their picture
 * before asserting, so a failed run still leaves one to look at. Client state and built-in
 * resources are shared statics, which Dispose has to put back.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Content;
using Client.Avatar.Editor;
using Client.Content;
using Client.Content.Tables;
using Client.Callbacks;
using Client.Core;
using DevPlatform;
using DevPlatform.Content;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// The preview stage's camera draws the avatar of the shipped content, as the window places it, whole and in the
/// middle of its picture. The picture is kept under the temporary folder ("avatar-preview.png") for a person to look at.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class WindowDrawnTests : IDisposable
{
    private const int Size = 128;
    private readonly WindowFixture _window;
    private readonly HeadlessHost _host = new();
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-preview-").FullName;

    public WindowDrawnTests(WindowFixture window)
    {
        _window = window;
        // The fixture's renderer is attached to this test's host only when a display exists.
        if (RaylibBackend.displayAvailable)
            window.UseWith(_host, window.backend.renderer);
        // State is reset first so that the folders and content set up next start from a clean
        // client and are not wiped by the reset.
        ClientState.Reset();
        RuntimeValue.UseFolders(_storage, _storage);
        AvatarEditorTest.RegisterAvatarContent();
        ShippedAvatarContent.LoadBundles(_storage);
    }

    /// <summary>
    /// The resource registry outlives the test, so the shipped settings and model are replaced with
    /// plain objects for whatever runs next. The folder goes last, after the host and the client
    /// state that worked with it have been shut down.
    /// </summary>
    public void Dispose()
    {
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, static () => new object());
        _host.Dispose();
        ClientState.Reset();
        Directory.Delete(_storage, recursive: true);
    }

    [DrawnFact]
    public void The_stage_camera_shows_the_whole_avatar_in_the_middle_of_its_picture()
    {
        var picture = new RenderTexture(Size, Size);
        var stage = Engine.Scenes.Objects.Instantiate(AvatarPreviewStage.Build(picture));
        stage.SetActive(true);
        var model = BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath)!;
        model.transform.SetParent(stage.transform, false);
        // Half a turn about the vertical axis.
        model.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        // The preview camera draws layer 16 alone, so the model and all its children must be on
        // it; otherwise the picture would stay empty.
        Tessarel.ExtensionMethods.SetLayerRecursively(model, AvatarUtil.s_avatarSettingObjLayer);
        var avatar = model.GetComponent<AvatarVariationsNew>()!;
        // The flag is set before Init and before the outfit is put on, so both already run on a
        // model marked as the preview's.
        avatar.isAvatarSettingObj = true;
        avatar.Init();
        avatar.ResetModelBySuit(AvatarUtil.GetAvatarDefaultFemaleSuit());
        // Even light from all sides lifts shaded parts of the model, which the brightness limit
        // below would otherwise count as background.
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.45f, 1f);

        stage.GetComponentInChildren<Camera>()!.Render();
        var pixels = _window.ReadBack(picture);
        Save(pixels);
        // The dressed model's textures are the window's to free before it closes.
        Engine.Scenes.Objects.DestroyImmediate(stage);
        picture.Release();

        // A pixel counts as avatar when it is not fully transparent and its three channels add up
        // to more than 30. More than 16384 / 20 = 819 such pixels are required, and that check
        // also has to come before Min and Max, which throw on an empty sequence.
        var drawn = Enumerable.Range(0, pixels.Length).Where(i => pixels[i].a > 0 && pixels[i].r + pixels[i].g + pixels[i].b > 30).ToArray();
        Assert.True(drawn.Length > pixels.Length / 20, $"only {drawn.Length} of {pixels.Length} pixels show the avatar");
        // Pixels are stored row by row, so index 300 is row 300 / 128 = 2 and column 300 % 128 =
        // 44.
        var rows = drawn.Select(i => i / Size).ToArray();
        var columns = drawn.Select(i => i % Size).ToArray();
        // A figure that touches row 0 or row 127 may continue outside the picture, so both edge
        // rows must be empty.
        Assert.True(rows.Min() > 0 && rows.Max() < Size - 1, $"the avatar is cut at the top or bottom (rows {rows.Min()} to {rows.Max()})");
        Assert.InRange(columns.Average(), Size * 0.35, Size * 0.65);
    }

    /// <summary>The window in a landscape window 1080 units tall: the preview's picture in the middle shows the avatar over the backdrop.</summary>
    [DrawnFact]
    public void The_window_shows_the_preview_picture_over_its_backdrop()
    {
        var canvasNode = new SceneObject("AvatarCanvas");
        canvasNode.AddComponent<Canvas>();
        // Makes the canvas 1080 units tall whatever the pixel height of the test window.
        canvasNode.AddComponent<CanvasScaler>().scaleFactor = WindowFixture.Height / 1080f;
        var made = BuiltinResources.Load<SceneObject>(AvatarWindowTemplates.MobilePath)!;
        made.transform.SetParent(canvasNode.transform, false);
        var window = made.GetComponent<AvatarMainUIBase>()!;
        made.SetActive(true);
        // One frame lets the window start before the list reaches it.
        _host.RunFrames(1);
        var worn = AvatarUtil.GetAvatarDefaultFemaleSuit();
        // The window finds the worn outfit by this name; under another one the list would hold
        // only a saved outfit.
        worn.name = AvatarUtil.s_CurDressName;
        var list = new AvatarSuitsListData();
        list.AddSuit(worn);
        window.OnSuitListCallback(list.ToJson());
        _host.RunFrames(3);
        // The preview camera fills the texture that the window's image shows, so it has to render
        // before the canvases are drawn.
        window.m_renderAvatarObj!.GetComponentInChildren<Camera>()!.Render();

        var pixels = _window.DrawScreenCanvasesOver(new Color(0, 0, 0, 1), WindowFixture.Width, WindowFixture.Height);
        Save(pixels, WindowFixture.Width, WindowFixture.Height, "avatar-window.png");
        // Read before the objects are destroyed, because the assertions come after the clean-up.
        var (size, stagePosition) = (window.m_RenderImage!.rectTransform.sizeDelta, window.m_renderAvatarObj!.transform.position);
        Engine.Scenes.Objects.DestroyImmediate(window.m_renderAvatarObj);
        Engine.Scenes.Objects.DestroyImmediate(canvasNode);

        var backdrop = (Color32)AvatarWindowTemplates.BackdropColor;
        // Looks at the middle half of the rows and the middle fifth of the columns, where the
        // avatar should stand, which leaves out the controls near the edges.
        var middle = Enumerable.Range(WindowFixture.Height / 4, WindowFixture.Height / 2)
            .SelectMany(row => Enumerable.Range(WindowFixture.Width * 2 / 5, WindowFixture.Width / 5).Select(column => pixels[row * WindowFixture.Width + column]));
        // Sums the differences of the three channels, so a pixel off by 14 in each (42) counts and
        // one off by 13 in each (39) passes as backdrop.
        var avatar = middle.Count(p => Math.Abs(p.r - backdrop.r) + Math.Abs(p.g - backdrop.g) + Math.Abs(p.b - backdrop.b) > 40);
        Assert.True(avatar > 20, $"only {avatar} pixels in the middle of the window differ from the backdrop: the preview shows no avatar");
        Assert.Equal(new Vector2(1080, 1080), size);
        Assert.Equal(AvatarPreviewStage.StagePosition, stagePosition);
    }

    private static void Save(Color32[] pixels) => Save(pixels, Size, Size, "avatar-preview.png");

    /// <summary>
    /// Writes to the temporary folder itself and not to the test's own subfolder, so Dispose leaves
    /// the picture in place and the next run overwrites it.
    /// </summary>
    private static void Save(Color32[] pixels, int width, int height, string name)
    {
        var picture = new Texture2D(width, height);
        picture.SetPixels32(pixels);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), picture.EncodeToPNG());
    }
}
