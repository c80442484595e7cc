/*
 * Renders one dressed avatar through the window's back end and judges the pixels read back. The
 * constructor registers the shipped content, writes and loads its bundles, builds the avatar from
 * its model and adds the light, in that order, since the later steps load what the earlier ones
 * provide. DrawBody gives a body picture at a chosen turn, which Width and Colours reduce to
 * numbers; the head picture comes from AvatarUtil.takeHeadSnapShot and is compared with the
 * background through Near. Save keeps the pictures outside the storage folder that Dispose
 * deletes.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Content;
using Client.Callbacks;
using Client.Content;
using Client.Content.Tables;
using Client.Core;
using DevPlatform;
using DevPlatform.Content;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Avatar;

/// <summary>
/// An avatar of the shipped content dressed in a sign-up outfit and drawn: from the front and turned a quarter, and its
/// head picture. The pictures are kept under the temporary folder ("avatar-drawn-*") for a person to look at.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnAvatarTests : IDisposable
{
    private const int Size = 96;
    private readonly WindowFixture _window;
    private readonly HeadlessHost _host = new();
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-drawn-").FullName;
    private readonly AvatarVariationsNew _avatar;

    public DrawnAvatarTests(WindowFixture window)
    {
        _window = window;
        // The host gets the window's renderer only when a display is available; the rest of the
        // set-up runs either way.
        if (RaylibBackend.displayAvailable)
            window.UseWith(_host, window.backend.renderer);
        ClientState.Reset();
        RuntimeValue.UseFolders(_storage, _storage);
        ShippedAvatarContent.Register();
        ShippedAvatarContent.LoadBundles(_storage);
        _avatar = BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath)!.GetComponent<AvatarVariationsNew>()!;
        // Set before Init. DrawBody's camera sees the layer s_avatarSettingObjLayer alone, so the
        // avatar has to be on that layer to show up.
        _avatar.isAvatarSettingObj = true;
        _avatar.Init();
        _avatar.ResetModelByJson(SignUpOutfit(2).ToJson());
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        // The yaw of 0.85 pi is about 153 degrees, near the half turn of DrawBody's camera, so the
        // sun shines from the camera's side, tilted by about 34 degrees.
        sun.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.85f, 0.6f, 0);
        // Ambient light lifts the surfaces the sun misses, which matters because Width and Colours
        // drop pixels whose channels sum to 30 or less.
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.45f, 1f);
    }

    public void Dispose()
    {
        Engine.Scenes.Objects.DestroyImmediate(_avatar.sceneObject);
        // Plain objects take the place of the shipped setting and model, so a later test that
        // loads these paths does not pick them up by accident.
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, static () => new object());
        _host.Dispose();
        ClientState.Reset();
        Directory.Delete(_storage, recursive: true);
    }

    [DrawnFact]
    public void A_dressed_avatar_shows_its_outfit_from_the_front_and_is_narrower_turned_a_quarter()
    {
        var front = DrawBody(0);
        var turned = DrawBody(90);
        Save(front, Size, "front.png");
        Save(turned, Size, "turned.png");

        var (frontWidth, turnedWidth) = (Width(front), Width(turned));
        // A view that stayed the same would give equal widths and fail. With 30 px turned, 39 px
        // in front is about the limit and 40 passes.
        Assert.True(frontWidth > turnedWidth * 1.3f, $"front {frontWidth} px wide, turned {turnedWidth} px: the turn did not show");
        Assert.True(Colours(front) >= 3, "the dressed avatar shows fewer than three colours of its own");
    }

    [DrawnFact]
    public void The_head_picture_shows_the_face_with_its_eyes_over_the_plain_background()
    {
        var picture = _window.ReadBack(AvatarUtil.takeHeadSnapShot(_avatar));
        Save(picture, AvatarUtil.SnapshotSize, "head.png");

        var background = new Color32(63, 102, 125, 255);
        Assert.True(Near(picture[0], background), $"the corner is {picture[0]}, not the snapshot background");
        var avatar = picture.Count(p => !Near(p, background));
        Assert.True(avatar > picture.Length / 10, $"only {avatar} of the picture's pixels show the avatar");
        // The background cannot count as dark, since its channels of 63, 102 and 125 all lie above
        // the limit of 60.
        var dark = picture.Count(p => p.r < 60 && p.g < 60 && p.b < 60);
        Assert.True(dark > 40, $"only {dark} dark pixels: the face's eyes are not in the picture");
    }

    private Color32[] DrawBody(float turnDegrees)
    {
        // The rotation is set outright and not added to the last one, so each call's result is
        // independent of the calls before it.
        _avatar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        var camera = new SceneObject("Front camera").AddComponent<Camera>();
        camera.cullingMask = 1 << AvatarUtil.s_avatarSettingObjLayer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        // At a distance of 4.2, 30 degrees cover about 2.25 units (2 x 4.2 x tan 15). Around the
        // height of 0.95 that is roughly -0.18 to 2.08, enough for feet and head.
        camera.fieldOfView = 30f;
        camera.transform.position = new Vector3(0, 0.95f, 4.2f);
        // The half turn makes the camera at positive Z look back at the avatar.
        camera.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var target = new RenderTexture(Size, Size);
        camera.targetTexture = target;
        camera.Render();
        // The pixels must be read before the target is released below.
        var pixels = _window.ReadBack(target);
        target.Release();
        Engine.Scenes.Objects.DestroyImmediate(camera.sceneObject);
        return pixels;
    }

    private static AvatarSuitData SignUpOutfit(int gender)
    {
        var row = AvatarSignUpSuitsDataTable.Create().ValueArray.First(r => r.Gender == gender);
        var suit = gender == 2 ? AvatarUtil.GetAvatarDefaultFemaleSuit() : AvatarUtil.GetAvatarDefaultMaleSuit();
        // The position in this array is the slot index in curDressList, so the order must not
        // change. Blanks hold the place of slots 2 and 6, for which no sign-up value is taken.
        string[] items = [row.Face, row.Hair, "", row.Clothes, row.Trousers, row.Shoes, "", row.SkinColor];
        for (var slot = 0; slot < items.Length; slot++)
        {
            // An empty entry leaves the default suit's own item in that slot.
            if (items[slot].Length > 0)
                suit.curDressList[slot] = items[slot];
        }
        return suit;
    }

    /// <summary>The widest row of what is not the black background.</summary>
    private static int Width(Color32[] pixels) =>
        Enumerable.Range(0, Size).Max(row => pixels.Skip(row * Size).Take(Size).Count(p => p.r + p.g + p.b > 30));

    /// <summary>How many clearly different colours the drawn pixels fall into, in steps of 64 per channel.</summary>
    private static int Colours(Color32[] pixels) =>
        pixels.Where(p => p.r + p.g + p.b > 30).Select(p => (p.r / 64, p.g / 64, p.b / 64)).Distinct().Count();

    /// <summary>
    /// Sums the three channel differences and ignores alpha: differences of 4, 4 and 3 make 11 and
    /// are near, 4, 4 and 4 make 12 and are not.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 12;

    /// <summary>
    /// The array must hold size x size pixels. The fixed file name means each run overwrites the
    /// picture of the last.
    /// </summary>
    private void Save(Color32[] pixels, int size, string name)
    {
        var picture = new Texture2D(size, size);
        picture.SetPixels32(pixels);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "avatar-drawn-" + name), picture.EncodeToPNG());
    }
}
