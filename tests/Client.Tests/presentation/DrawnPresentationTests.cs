/*
 * Draws small scenes with the window's renderer while post-processing or fog is active, and
 * measures the picture read back. Effects arrive either through the engine callbacks, by Attach or
 * updateFog, or as settings in a volume's profile. Most tests draw once before and once after
 * adding the effect and compare brightness or variance, so the order of the draws is part of each
 * test. All of them share one camera, registered in the constructor under the id that Attach
 * passes on.
 */
using System.Numerics;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using Engine.Backends.Raylib;
using vantor.sandbox.binding;
using Client.Core;
using static vantor.sandbox.binding.eSandboxType;

namespace Client.Tests.Presentation;

/// <summary>Post-processing and fog the engine asked for through its callbacks, drawn and read back.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed unsafe class DrawnPresentationTests : RenderTest
{
    private const int Size = 48;
    private readonly WindowFixture _window;
    private readonly Camera _camera;
    private readonly int _cameraId;

    public DrawnPresentationTests(WindowFixture window)
    {
        _window = window;
        _camera = Node("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 0, -4);
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0, 0, 0, 1);
        // Attach names the camera by this id, so the camera has to be registered before an effect
        // can be created for it.
        _cameraId = RenderBackend.Current.Register(_camera.sceneObject);
        Manager<PostProcessingManager>();
        if (RaylibBackend.displayAvailable)
            window.UseWith(Headless, window.backend.renderer);
    }

    /// <summary>The camera drawn into a target of <see cref="Size"/> square, read back as RGBA, row 0 at the bottom.</summary>
    private byte[] Draw()
    {
        var target = new RenderTexture(Size, Size);
        _camera.targetTexture = target;
        _camera.Render();
        var rgba = new byte[Size * Size * 4];
        _window.backend.resources.ReadPixels(target, 0, 0, Size, Size, rgba);
        // The target is detached before its release, so the camera, which lives on for the next
        // draw, does not point at a released texture.
        _camera.targetTexture = null;
        target.Release();
        return rgba;
    }

    /// <summary>
    /// Each run of four bytes is one pixel; alpha is left out of the mean. The result runs from 0
    /// to 255 and is indexed by row * Size + column.
    /// </summary>
    private float[] Brightness() =>
        Draw().Chunk(4).Select(p => (p[0] + p[1] + p[2]) / 3f).ToArray();

    private void Attach(eSandboxType objectType, eSandboxType componentType, ePostProcessingType kind, params (string member, float value)[] values)
    {
        var (effect, _) = EngineObject(objectType, kind.ToString());
        var component = StandIn.AddComponent(effect, componentType);
        StandIn.SetValue(component, "sPostProcessingComponent::get_processingtype", (int)kind);
        StandIn.SetValue(component, "sPostProcessingComponent::IsActive", (byte)1);
        foreach (var (member, value) in values)
            StandIn.SetValue(component, member, value);
        Call("createPostProcessing", Args().Add(effect).Add(_cameraId));
    }

    private static int Luminous(Color colour, Vector3 position, float scale = 1f)
    {
        var id = Primitive(scale: scale);
        Call("setObjectMaterial", Args().Add(id).Add((int)eMaterialType.kLuminous));
        Call("setObjectColor", Args().Add(id).Add(new sColor(colour.r, colour.g, colour.b, colour.a)));
        // The transform call carries a scale of its own, so the one given to Primitive is repeated
        // here; otherwise the box would change size.
        Call("updateObjectTransform", Args().Add(id).Add(new sVector3(position.X, position.Y, position.Z)).Add(new sQuaternion(0, 0, 0, 1))
            .Add(new sVector3(scale, scale, scale)).Add((nint)0));
        return id;
    }

    [DrawnFact]
    public void An_engine_bloom_brightens_the_dark_around_a_highlight()
    {
        Luminous(new Color(1, 1, 1, 1), Vector3.Zero);
        // Has to be taken before Attach, because the effect stays on the camera for later draws.
        var before = Brightness();
        Attach(kType_cBloom, kType_sBloomComponent, ePostProcessingType.kBloom,
            ("sBloomComponent::get_intensity", 2f), ("sBloomComponent::get_threshold", 0.5f), ("sBloomComponent::get_size", 7f));
        var after = Brightness();

        // Three pixels right of the box's edge (it spans about a quarter of the view), dark without bloom.
        var beside = Size / 2 * Size + Size / 2 + 9;
        // The test asks for 15 brightness levels more, so slight noise between two renders does
        // not count as bloom.
        Assert.True(after[beside] > before[beside] + 15, $"beside the highlight: {before[beside]} without bloom, {after[beside]} with it");
        Assert.Empty(Errors());
    }

    [DrawnFact]
    public void An_engine_gaussian_blur_lowers_the_pixel_variance()
    {
        ColouredRow();
        var sharp = Variance(Brightness());
        Attach(kType_cGaussionBlur, kType_sGaussionBlurComponent, ePostProcessingType.kGaussionBlur, ("sGaussionBlurComponent::get_intensity", 1f));
        var blurred = Variance(Brightness());

        // A blur pulls neighbouring pixels toward each other, so the spread must fall below 60 per
        // cent of the sharp picture's, well beyond small differences.
        Assert.True(blurred < sharp * 0.6f, $"variance {sharp} sharp, {blurred} blurred");
    }

    [DrawnFact]
    public void The_blur_effect_in_a_profile_blurs_the_second_frame_and_not_the_first()
    {
        ColouredRow();
        var layer = _camera.sceneObject.AddComponent<PostProcessLayer>();
        // The mask has to hold the bit of the layer the volume is put on, or the camera's layer
        // component does not find the volume.
        layer.volumeLayer = 1 << Layers.PostProcessing;
        var volume = Node("Volume").AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.sceneObject.layer) = (true, Layers.PostProcessing);
        // Drawn with the layer and the volume in place but no settings yet, so the later
        // difference is due to the blur alone.
        var sharp = Variance(Brightness());
        var blur = volume.profile.AddSettings<GaussionBlur>();
        blur.enabled.Override(true);
        blur.intensity.Override(1f);

        // The order matters: the first draw after adding the settings has to match the sharp
        // picture within 5 per cent, and the blur shows from the second. A further draw put in
        // front would use up the pass-through frame.
        var first = Variance(Brightness());
        var second = Variance(Brightness());

        Assert.True(Math.Abs(first - sharp) < sharp * 0.05f, $"the first frame should pass through: {sharp} sharp, {first} first");
        Assert.True(second < sharp * 0.6f, $"variance {sharp} sharp, {second} blurred");
    }

    [DrawnFact]
    public void Engine_fog_colours_the_far_plane_and_leaves_the_near_one()
    {
        Manager<EnvironmentManager>();
        // One frame lets the environment manager start before the fog callback reaches it.
        Headless.RunFrames(1);
        var (holder, _) = EngineObject();
        var fog = StandIn.AddComponent(holder, kType_sFogComponent);
        StandIn.SetValue(fog, "sFogComponent::__return_first_param_get_fogColor", new sColor(0, 0, 1, 1));
        StandIn.SetValue(fog, "sFogComponent::get_fogStart", 6f);
        StandIn.SetValue(fog, "sFogComponent::get_fogEnd", 30f);
        Call("updateFog", Args().Add(holder));
        // The camera is at z = -4, so this box is about 4 units away, short of the fog's start at
        // 6. The next one, 44 away, lies past the end at 30 and must take the fog colour entirely;
        // its scale of 8 keeps it large enough to hit.
        Luminous(new Color(1, 1, 1, 1), new Vector3(-1, 0, 0), 0.6f);
        Luminous(new Color(1, 1, 1, 1), new Vector3(0, 0, 40), 8f);

        var rgba = Draw();
        // Byte offsets, hence the factor 4. The far box is read at the centre and the near one at
        // column 14, ten pixels left of it, close to x = -1.
        var (far, near) = ((Size / 2 * Size + Size / 2) * 4, (Size / 2 * Size + 14) * 4);
        Assert.True(rgba[far + 2] > 230 && rgba[far] < 25 && rgba[far + 1] < 25, $"the far box should be the fog's blue, is {rgba[far]},{rgba[far + 1]},{rgba[far + 2]}");
        Assert.True(rgba[near] > 200 && rgba[near + 1] > 200, $"the near box should stay white, is {rgba[near]},{rgba[near + 1]},{rgba[near + 2]}");
    }

    /// <summary>Small boxes side by side, bright and dim, for a picture with much variance.</summary>
    private static void ColouredRow()
    {
        Luminous(new Color(1, 1, 1, 1), Vector3.Zero, 0.3f);
        // The six boxes run from x = -1.5 to 1.5 in steps of 0.6 and are 0.3 wide, so the gaps
        // match the boxes and give many hard edges for a blur to flatten.
        for (var i = 0; i < 6; i++)
            Luminous(i % 2 == 0 ? new Color(1, 0.2f, 0.2f, 1) : new Color(0.2f, 1, 0.2f, 1), new Vector3(-1.5f + i * 0.6f, 0.6f, 0), 0.3f);
    }

    /// <summary>
    /// The mean squared distance from the average brightness: 0 for an even picture and larger with
    /// more contrast. It depends on the scene, so the tests compare ratios and not fixed values.
    /// </summary>
    private static float Variance(float[] pixels)
    {
        var mean = pixels.Average();
        return pixels.Select(p => (p - mean) * (p - mean)).Average();
    }
}
