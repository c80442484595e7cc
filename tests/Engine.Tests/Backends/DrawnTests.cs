/*
 * Draws small scenes through the real backend and compares single pixels with colours and
 * positions worked out from the camera's geometry. Each test builds a DrawnScene on the shared
 * window, sets up objects, cameras or RenderSettings, draws, and then samples the Picture it gets
 * back, whose row 0 is the bottom. Sample points are chosen well inside or outside a shape, so an
 * edge that moves by a pixel does not matter. Tests that expect something to be missing or dark
 * also sample a place that must be drawn, because a black picture would otherwise pass.
 */
using System.Numerics;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTests(WindowFixture window)
{
    /// <summary>
    /// Half the picture's side, used for both x and y; offsets from it are in pixels.
    /// </summary>
    private const int Centre = DrawnScene.Size / 2;

    [DrawnFact]
    public void Lit_cube_is_bright_on_the_face_turned_to_the_sun_and_dark_on_the_other()
    {
        using var scene = new DrawnScene(window);
        // Turned 45° so two faces show: the left one faces (-1, 0, -1), the right one (1, 0, -1).
        scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), Vector3.Zero,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), 0);
        scene.camera.transform.position = new Vector3(0, 0, -3);
        // Light travelling along (1, 0, 1) hits the left face head-on and grazes past the right one.
        scene.AddSun(new Vector3(1, 0, 1));

        var picture = scene.Draw();
        // The cube's side corners lie about 0.71 from its axis, some 13 pixels from the centre at
        // this distance, so 8 pixels either way lands on one face each.
        var left = picture.At(Centre - 8, Centre);
        var right = picture.At(Centre + 8, Centre);
        picture.Check(Picture.Brightness(left) > 200, nameof(Lit_cube_is_bright_on_the_face_turned_to_the_sun_and_dark_on_the_other),
            $"the lit face should be near white, is {left}");
        // The sun's direction is at right angles to this face's normal, so the sun adds nothing
        // and only the ambient light is left, about a tenth of white.
        picture.AssertNear(new Color32(26, 26, 26, 255), Centre + 8, Centre, 6, nameof(Lit_cube_is_bright_on_the_face_turned_to_the_sun_and_dark_on_the_other));
        picture.AssertNear(new Color32(0, 0, 0, 255), 2, 2, 0, nameof(Lit_cube_is_bright_on_the_face_turned_to_the_sun_and_dark_on_the_other));
    }

    [DrawnFact]
    public void Textured_quad_shows_its_texels_the_right_way_up()
    {
        using var scene = new DrawnScene(window);
        // Point filtering keeps the four texels from blending into each other, so the tight
        // tolerance of 2 can hold.
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        // Row 0 is the bottom row: red, green; top row: blue, white.
        texture.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)]);
        texture.Apply();
        var material = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = texture };
        scene.camera.orthographic = true;
        // Half the view's height: the view is one unit tall and the unit quad fills it. Each texel
        // then covers 32 by 32 pixels, and the samples at 16 and 48 hit the texels' middles.
        scene.camera.orthographicSize = 0.5f;
        scene.Add("Models/Primitive_Quad", material, Vector3.Zero);

        var picture = scene.Draw();
        const string test = nameof(Textured_quad_shows_its_texels_the_right_way_up);
        picture.AssertNear(new Color32(255, 0, 0, 255), 16, 16, 2, test);
        picture.AssertNear(new Color32(0, 255, 0, 255), 48, 16, 2, test);
        picture.AssertNear(new Color32(0, 0, 255, 255), 16, 48, 2, test);
        picture.AssertNear(new Color32(255, 255, 255, 255), 48, 48, 2, test);
    }

    [DrawnFact]
    public void Fog_turns_a_far_object_to_the_fog_colour_and_leaves_a_near_one()
    {
        using var scene = new DrawnScene(window);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0, 0, 1, 1);
        // On a linear ramp from 10 to 36 the far face at 35 is (35 - 10) / 26 ≈ 0.96 fogged. White
        // keeps about 0.04 of its red, near 10, which is under the limit of 30 below.
        RenderSettings.fogStartDistance = 10;
        RenderSettings.fogEndDistance = 36;
        scene.camera.farClipPlane = 100;
        var white = DrawnScene.Unlit(new Color(1, 1, 1, 1));
        // Front faces about 4.5 (before the fog starts) and 35 (one unit before it is total) from the camera.
        scene.Add("Models/Primitive_Box", white, new Vector3(-1, 0, 0));
        scene.Add("Models/Primitive_Box", white, new Vector3(3, 0, 33)).transform.localScale = new Vector3(6, 6, 6);

        var picture = scene.Draw();
        const string test = nameof(Fog_turns_a_far_object_to_the_fog_colour_and_leaves_a_near_one);
        var near = picture.At(20, Centre);
        picture.Check(near.r > 250 && near.b > 250, test, $"the near box should stay white, is {near}");
        // The far box spans x = 0 to 6 at distance 35, roughly pixels 32 to 41, so 37 is inside it
        // and clear of the near box on the left.
        var far = picture.At(37, Centre);
        picture.Check(far.r < 30 && far.b > 230, test, $"the far box should be almost the fog's blue, is {far}");
    }

    [DrawnFact]
    public void Culling_mask_hides_the_layer_the_camera_leaves_out()
    {
        using var scene = new DrawnScene(window);
        const int hidden = 8;
        // Clears bit 8 and leaves the other layers' bits set, so only the second box, put on that
        // layer, drops out.
        scene.camera.cullingMask = ~(1 << hidden);
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), new Vector3(-1, 0, 0));
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(0, 1, 0, 1)), new Vector3(1, 0, 0), null, hidden);

        var picture = scene.Draw();
        const string test = nameof(Culling_mask_hides_the_layer_the_camera_leaves_out);
        // At this distance the boxes' front faces cover about 6 to 18 pixels either side of the
        // centre, so 10 falls inside both. Black on the right therefore means the box was left
        // out, not missed.
        var leftX = Centre - 10;
        var rightX = Centre + 10;
        picture.AssertNear(new Color32(255, 0, 0, 255), leftX, Centre, 1, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), rightX, Centre, 1, test);
    }

    [DrawnFact]
    public void Sky_shows_the_face_the_camera_looks_at_and_the_sun_disc()
    {
        using var scene = new DrawnScene(window);
        var sky = new Material(Shader.Find("Skybox/6 Sided")!);
        // Listed in the order of Shader.skyFaces. The checks below pin three of them: index 0 is
        // seen looking along +z, 4 looking up and 2 looking along +x.
        Color32[] faces = [new(200, 0, 0, 255), new(0, 200, 0, 255), new(0, 0, 200, 255), new(200, 200, 0, 255), new(0, 200, 200, 255), new(200, 0, 200, 255)];
        for (var i = 0; i < faces.Length; i++)
            sky.SetTexture(Shader.skyFaces[i], Solid(faces[i]));
        sky.SetColor("_SunColor", new Color(1, 1, 1, 1));
        sky.SetFloat("_SunAngularSize", 200f);
        RenderSettings.skybox = sky;
        scene.camera.clearFlags = CameraClearFlags.Skybox;
        // The sun shines towards the camera's left (-x), so its disc sits in the +x sky (the "left" face).
        RenderSettings.sun = scene.AddSun(new Vector3(-1, 0, 0));
        const string test = nameof(Sky_shows_the_face_the_camera_looks_at_and_the_sun_disc);

        var forward = scene.Draw();
        forward.AssertNear(faces[0], Centre, Centre, 2, test);

        // Looking straight up, UnitY would be parallel to the view and could not fix the camera's
        // roll, so -UnitZ serves as the up vector.
        scene.camera.transform.LookAt(scene.camera.transform.position + Vector3.UnitY, -Vector3.UnitZ);
        scene.Draw().AssertNear(faces[4], Centre, Centre, 2, test);

        scene.camera.transform.LookAt(scene.camera.transform.position + Vector3.UnitX, Vector3.UnitY);
        var towardsSun = scene.Draw();
        towardsSun.AssertNear(new Color32(255, 255, 255, 255), Centre, Centre, 2, test);
        // The corner is still on the +x face, as a 60° view stays within 45° of the axis both
        // ways. It shows the face's own colour because the disc covers the centre but does not
        // reach this far.
        towardsSun.AssertNear(faces[2], 3, 3, 2, test);
    }

    [DrawnFact]
    public void Render_texture_reads_back_bottom_row_first_with_each_cameras_viewport()
    {
        using var scene = new DrawnScene(window);
        scene.camera.backgroundColor = new Color(1, 0, 0, 1);
        var corner = new SceneObject("Corner camera").AddComponent<Camera>();
        corner.targetTexture = scene.target;
        // The higher depth draws this camera after the main one; drawn first, its corner would be
        // covered by the main camera's red clear.
        corner.depth = 1;
        // Half the width and a quarter of the height of a 64-pixel target is 32 by 16 pixels at
        // the bottom left. The samples at (30, 14), (33, 14) and (30, 17) straddle its right and
        // top edges, and a flipped readback would turn (1, 1) red.
        corner.rect = new Rect(0, 0, 0.5f, 0.25f);
        corner.clearFlags = CameraClearFlags.SolidColor;
        corner.backgroundColor = new Color(0, 1, 0, 1);

        var picture = scene.Draw();
        const string test = nameof(Render_texture_reads_back_bottom_row_first_with_each_cameras_viewport);
        picture.AssertNear(new Color32(0, 255, 0, 255), 1, 1, 0, test);
        picture.AssertNear(new Color32(0, 255, 0, 255), 30, 14, 0, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 33, 14, 0, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 30, 17, 0, test);
    }

    [DrawnFact]
    public void Window_framebuffer_reads_back_bottom_row_first()
    {
        using var scene = new DrawnScene(window);
        // With no target texture the camera draws to the window, which DrawWindow reads back.
        scene.camera.targetTexture = null;
        scene.camera.backgroundColor = new Color(0, 0, 1, 1);
        var corner = new SceneObject("Corner camera").AddComponent<Camera>();
        corner.depth = 1;
        corner.rect = new Rect(0, 0, 0.25f, 0.25f);
        corner.clearFlags = CameraClearFlags.SolidColor;
        corner.backgroundColor = new Color(0, 1, 0, 1);

        var picture = scene.DrawWindow();
        // The window is not the size of the scene's target, so the far corners are taken from the
        // picture's own size.
        var (width, height) = picture.size;
        const string test = nameof(Window_framebuffer_reads_back_bottom_row_first);
        picture.AssertNear(new Color32(0, 255, 0, 255), 2, 2, 0, test);
        picture.AssertNear(new Color32(0, 0, 255, 255), width - 3, height - 3, 0, test);
        // Blue above the green corner is what tells a correct readback from one with its rows
        // reversed.
        picture.AssertNear(new Color32(0, 0, 255, 255), 2, height - 3, 0, test);
    }

    [DrawnFact]
    public void Line_renderer_draws_a_camera_facing_strip_of_its_width_and_colour()
    {
        using var scene = new DrawnScene(window);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        // The view is about 5.8 units wide at this distance, so a line from -3 to 3 runs off both
        // sides and pixel 8 is covered too. Six pixels above the centre is past its half width of
        // about 2.
        line.SetPositions([new Vector3(-3, 0, 0), new Vector3(3, 0, 0)]);
        line.startWidth = line.endWidth = 0.4f;
        line.startColor = line.endColor = new Color(1, 0, 0, 1);

        var picture = scene.Draw();
        const string test = nameof(Line_renderer_draws_a_camera_facing_strip_of_its_width_and_colour);
        // 0.4 wide at 5 units with a 60° view is about 4 pixels of 64.
        picture.AssertNear(new Color32(255, 0, 0, 255), Centre, Centre, 1, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 8, Centre, 1, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), Centre, Centre + 6, 0, test);
    }

    [DrawnFact]
    public void Skinned_mesh_follows_its_bone()
    {
        using var scene = new DrawnScene(window);
        var bone = DrawnScene.AddSkinned("Models/Primitive_Quad", DrawnScene.Unlit(new Color(0, 1, 0, 1)), new Vector3(1.2f, 0, 0)).bones[0];

        var picture = scene.Draw();
        const string test = nameof(Skinned_mesh_follows_its_bone);
        // Projecting the bone's position gives the pixel to sample. At x = 1.2 the quad begins
        // about 0.7 right of the centre, so it leaves the middle pixel uncovered.
        var onBone = scene.camera.WorldToScreenPoint(bone.position);
        picture.AssertNear(new Color32(0, 255, 0, 255), (int)onBone.X, (int)onBone.Y, 1, test);
        // Where the quad sits in its bind pose, nothing is left.
        picture.AssertNear(new Color32(0, 0, 0, 255), Centre, Centre, 0, test);
    }

    [DrawnFact]
    public void Sun_shadow_darkens_the_ground_behind_a_box_and_nowhere_else()
    {
        using var scene = new DrawnScene(window);
        scene.AddShadowedBox();
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        var picture = scene.Draw();
        const string test = nameof(Sun_shadow_darkens_the_ground_behind_a_box_and_nowhere_else);
        // Light falling at 45° towards +x puts the box's shadow on the ground from x ≈ 0.5 to 2.5.
        var shadowed = scene.camera.WorldToScreenPoint(new Vector3(1.8f, 0, 0));
        // The light travels towards +x, so this point on the other side of the box stays out of
        // the shadow.
        var open = scene.camera.WorldToScreenPoint(new Vector3(-2f, 0, 0));
        var dark = picture.At((int)shadowed.X, (int)shadowed.Y);
        var lit = picture.At((int)open.X, (int)open.Y);
        // The lit check guards the dark one, which a wholly black picture would also satisfy.
        picture.Check(Picture.Brightness(lit) > 170, test, $"open ground should be lit, is {lit}");
        picture.Check(Picture.Brightness(dark) < 40, test, $"ground in the shadow should get ambient light only, is {dark}");
    }

    private static Texture2D Solid(Color32 colour)
    {
        // With a single texel, the colour is the same wherever the sky samples the face.
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        texture.SetPixels32([colour]);
        texture.Apply();
        return texture;
    }
}
