/*
 * Renders the sign-up stage with the window's renderer and judges the picture by counting the
 * pixels that differ from the stage background. The constructor sets up the renderer, a temporary
 * storage folder and the shipped bundles; the test then opens the window, chooses female, renders
 * the stage camera and reads its target texture back. Dispose undoes the process-wide setup before
 * it deletes the folder.
 */
using Client.Avatar;
using Client.Avatar.Content;
using Client.Callbacks;
using Client.Avatar.Editor;
using Client.Content;
using Client.Content.Tables;
using Client.Core;
using DevPlatform;
using DevPlatform.Content;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// The first-login stage of the shipped content drawn by its own camera: the avatar of the place in focus stands in
/// the middle of the picture over the stage's background, alone. The picture is kept under the temporary folder
/// ("avatar-sign-up-stage.png") for a person to look at.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class SignUpDrawnTests : IDisposable
{
    private readonly WindowFixture _window;
    private readonly HeadlessHost _host = new();
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-sign-up-drawn-").FullName;

    public SignUpDrawnTests(WindowFixture window)
    {
        _window = window;
        if (RaylibBackend.displayAvailable)
            window.UseWith(_host, window.backend.renderer);
        ClientState.Reset();
        RuntimeValue.UseFolders(_storage, _storage);
        ShippedAvatarContent.Register();
        ShippedAvatarContent.LoadBundles(_storage);
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.45f, 1f);
    }

    public void Dispose()
    {
        // Registrations are static and outlive this test, so the import setting is overwritten
        // with a plain object for whatever runs next.
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        _host.Dispose();
        ClientState.Reset();
        Directory.Delete(_storage, recursive: true);
    }

    [DrawnFact]
    public void The_stage_camera_shows_the_focused_avatar_alone_in_the_middle_of_its_picture()
    {
        var window = SignUpWindowScene.Open();
        // The window starts with this frame, which has to come before the click.
        _host.RunFrames(1);
        window.ClickChooseFemale();
        _host.RunFrames(2);

        var camera = window.m_RenderAvatarObj!.GetComponentInChildren<Camera>()!;
        camera.Render();
        var texture = camera.targetTexture!;
        var pixels = _window.ReadBack(texture);
        var picture = new Texture2D(texture.width, texture.height);
        picture.SetPixels32(pixels);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "avatar-sign-up-stage.png"), picture.EncodeToPNG());

        var background = (Color32)AvatarSignUpTemplates.StageBackground;
        // Counts the non-background pixels over the full height, in columns from fromX up to but
        // not including toX.
        int Shown(int fromX, int toX) => Enumerable.Range(0, texture.height)
            .Sum(y => Enumerable.Range(fromX, toX - fromX).Count(x => !Near(pixels[y * texture.width + x], background)));
        var third = texture.width / 3;
        // A thirtieth of the whole picture is a tenth of its middle third.
        Assert.True(Shown(third, 2 * third) > texture.width * texture.height / 30, "the middle of the picture shows no avatar");
        // The outer tenth on either side must be pure background, which shows that no neighbouring
        // avatar reaches into the picture's edges.
        Assert.Equal(0, Shown(0, texture.width / 10) + Shown(texture.width - texture.width / 10, texture.width));
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha: 4 + 4 + 3 = 11 is still background, 4 + 4 +
    /// 4 = 12 is not.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 12;
}
