using System.Numerics;
using vantor.sandbox.binding;
using Engine;
using Engine.Backends.Raylib;
using Client.Core;
using Client.Render;
using Client.UI;

namespace Client.Tests.Render;

/// <summary>
/// The tests in this collection share one window fixture, and xUnit does not run tests of the same
/// collection in parallel, so they do not draw over one another.
/// </summary>
[CollectionDefinition(WindowFixture.Collection)]
public sealed class DrawnCollection : ICollectionFixture<WindowFixture>;

/// <summary>Frames drawn from scenes the render callbacks built, read back pixel by pixel.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed unsafe class DrawnRenderTests : RenderTest
{
    private const int Size = 48;
    private readonly WindowFixture _window;

    public DrawnRenderTests(WindowFixture window)
    {
        _window = window;
        // xUnit runs the constructor for every test, so it must return before it touches the
        // window's backend on a machine without a display.
        if (!RaylibBackend.displayAvailable)
            return;
        window.UseWith(Headless, window.backend.renderer);
        // A dim, fixed ambient light gives every test the same start; a test that needs another
        // level sets it after this.
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1);
    }

    [DrawnFact]
    public void A_luminous_primitive_shows_its_colour()
    {
        var id = Primitive();
        Call("setObjectMaterial", Args().Add(id).Add((int)eMaterialType.kLuminous));
        Call("setObjectColor", Args().Add(id).Add(new sColor(1, 0, 0, 1)));

        // The middle pixel is at 24 × 48 + 24 = 1,176. The main camera looks at the origin, so
        // this pixel falls on the object there.
        var centre = Draw()[Size / 2 * Size + Size / 2];
        Assert.True(centre.r > 230 && centre.g < 25 && centre.b < 25, $"the primitive should be red, is {centre}");
    }

    [DrawnFact]
    public void A_texture_given_to_a_mesh_object_shows_on_it()
    {
        var guid = Client.Tests.Binding.StandIn.NewGuid();
        // Two triangles form a square whose normals point towards negative Z, the side where the
        // main camera stands.
        MeshResource(guid, [-1, -1, 0, -1, 1, 0, 1, 1, 0, 1, -1, 0], [0, 1, 2, 0, 2, 3], normals: [0, 0, -1, 0, 0, -1, 0, 0, -1, 0, 0, -1],
            uvs: [0, 0, 0, 1, 1, 1, 1, 0]);
        var mesh = CallInt("createMesh", Args().Add(guid));
        var id = CallInt("createMeshInstance", Args().Add(mesh).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        var texture = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(2, 2, new Color32(0, 255, 0, 255)))));
        Call("setObjectTexture", Args().Add(id).Add(texture));
        // Full ambient light shows the texture without a lamp. At the constructor's 0.2 a full
        // green would reach only about 51 of 255, below the 100 required.
        RenderSettings.ambientLight = new Color(1, 1, 1, 1);

        var centre = Draw()[Size / 2 * Size + Size / 2];
        Assert.True(centre.g > 100 && centre.g > 3 * Math.Max(centre.r, centre.b), $"the mesh should show the green texture, is {centre}");
    }

    /// <summary>
    /// A decal turned a quarter lays its image's opaque half along the other axis, and a half turn on the other
    /// side: the image, its left half red and its right half clear, lies on a square facing the camera.
    /// </summary>
    [DrawnTheory]
    [InlineData(0f, "left")]
    [InlineData(90f, "top or bottom")]
    [InlineData(180f, "right")]
    [InlineData(-90f, "top or bottom")]
    public void A_decal_turned_by_its_rotation_lays_its_image_turned(float degrees, string redHalf)
    {
        var guid = Client.Tests.Binding.StandIn.NewGuid();
        MeshResource(guid, [-1, -1, 0, -1, 1, 0, 1, 1, 0, 1, -1, 0], [0, 1, 2, 0, 2, 3], normals: [0, 0, -1, 0, 0, -1, 0, 0, -1, 0, 0, -1],
            uvs: [0, 0, 0, 1, 1, 1, 1, 0]);
        var parent = CallInt("createMeshInstance", Args().Add(CallInt("createMesh", Args().Add(guid))).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        const int Side = 16;
        var rgba = new byte[Side * Side * 4];
        for (var i = 0; i < Side * Side; i++)
            if (i % Side < Side / 2) (rgba[4 * i], rgba[4 * i + 3]) = (255, 255);
        var image = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Engine.Rendering.ImageCodec.EncodePng(Side, Side, rgba))));
        var (decalObject, _) = EngineObject(eSandboxType.kType_cDecalObject, "half");
        var component = Client.Tests.Binding.StandIn.AddComponent(decalObject, eSandboxType.kType_sDecalComponent);
        Client.Tests.Binding.StandIn.SetValue(component, "sDecalComponent::__return_first_param_get_decalScale", new sVector2(1, 1));
        Client.Tests.Binding.StandIn.SetValue(component, "sDecalComponent::__return_first_param_get_decalColor", new sColor(1, 1, 1, 1));
        Client.Tests.Binding.StandIn.SetValue(component, "sDecalComponent::get_decalRotation", degrees);
        Client.Tests.Binding.StandIn.SetValue(component, "sDecalComponent::GetDecalImagePlatformID", image);
        Client.Tests.Binding.StandIn.SetValue(component, "sDecalComponent::IsActive", (byte)1);
        Call("updateDecal", Args().Add(CallInt("createDecal", Args().Add(decalObject).Add(parent))));

        var camera = MainCamera();
        var pixels = Draw();
        bool Red(float x, float y)
        {
            var v = camera.WorldToViewportPoint(new Vector3(x, y, 0));
            var p = pixels[(int)(v.Y * Size) * Size + (int)(v.X * Size)];
            return p.r > 150 && p.r > 2 * p.g;
        }
        var (left, right, top, bottom) = (Red(-0.5f, 0), Red(0.5f, 0), Red(0, 0.5f), Red(0, -0.5f));
        var shown = (left, right, top, bottom) switch
        {
            (true, false, _, _) when top == bottom => "left",
            (false, true, _, _) when top == bottom => "right",
            (_, _, true, false) or (_, _, false, true) when left == right => "top or bottom",
            _ => $"left {left}, right {right}, top {top}, bottom {bottom}",
        };
        Assert.True(shown == redHalf, $"turned {degrees} degrees the red half should lie {redHalf}, lies {shown}; at {SavePicture($"drawn-decal-{degrees}.png", pixels, Size, Size)}");
    }

    [DrawnFact]
    public void A_point_light_brightens_the_face_it_shines_on_and_goes_dark_when_switched_off()
    {
        Primitive();
        var (lamp, _) = EngineObject(eSandboxType.kType_cPointLightObject);
        var component = Client.Tests.Binding.StandIn.AddComponent(lamp, eSandboxType.kType_sPointLightComponent);
        Client.Tests.Binding.StandIn.SetValue(component, "sPointLightComponent::__return_first_param_get_color", new sColor(1, 1, 1, 1));
        Client.Tests.Binding.StandIn.SetValue(component, "sPointLightComponent::get_brightness", 2f);
        Client.Tests.Binding.StandIn.SetValue(component, "sPointLightComponent::get_distance", 10f);
        Client.Tests.Binding.StandIn.SetValue(component, "sPointLightComponent::get_enabled", (byte)1);
        // The lamp hangs at Z −2, between the camera at −4 and the object at the origin, so it
        // lights the face that the camera sees and its range of 10 covers the distance.
        var light = CallInt("createObject", Args().Add(lamp).Add(new sVector3(0, 0, -2)).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));

        // Both pictures use the same scene and camera, with only the lamp switched between them,
        // so the difference in brightness is the lamp's own.
        var lit = Brightness(Draw()[Size / 2 * Size + Size / 2]);
        Call("updateLightEnable", Args().Add(light).Add(false));
        var dark = Brightness(Draw()[Size / 2 * Size + Size / 2]);

        Assert.True(lit > dark + 60, $"lit {lit} should be well above unlit {dark}");
    }

    [DrawnFact]
    public void An_objects_snapshot_fills_the_buffer_with_the_listed_object_on_transparent_black()
    {
        var id = Primitive();
        Call("setObjectMaterial", Args().Add(id).Add((int)eMaterialType.kLuminous));
        Call("setObjectColor", Args().Add(id).Add(new sColor(0, 0, 1, 1)));
        MainCamera();
        var buffer = new int[Size * Size];
        int[] ids = [id];
        fixed (int* i = ids)
        fixed (int* data = buffer)
            Call("getObjectsSnapshot", Args().Add((nint)i).Add(1).Add(Size).Add(Size).Add((nint)data).Add(new sVector3()).Add(new sVector3()));

        Assert.Equal(0, buffer[0]);
        // The cast to `uint` matters: an opaque pixel has its top bit set, and shifting it as a
        // signed `int` would fill with ones and never equal 0xFF. Alpha is the top byte, then red,
        // green and blue.
        var centre = (uint)buffer[Size / 2 * Size + Size / 2];
        Assert.True(centre >> 24 == 0xFF && (centre & 0xFF) > 230 && ((centre >> 16) & 0xFF) < 25, $"the centre should be opaque blue, is 0x{centre:X8}");
        // Taking the snapshot must leave the object on its usual layer, or cameras that draw by
        // layer could lose it.
        Assert.Equal(Layers.Default, NodeOf(id).layer);
    }

    /// <summary>
    /// A wide snapshot keeps the cube's proportions: seen along its diagonal its outline is 0.87 times as wide
    /// as tall, where a picture stretched to the buffer's shape would be twice that.
    /// </summary>
    [DrawnFact]
    public void A_wide_mesh_snapshot_keeps_the_mesh_in_proportion()
    {
        var guid = Client.Tests.Binding.StandIn.NewGuid();
        MeshResource(guid, [-0.5f, -0.5f, -0.5f, 0.5f, -0.5f, -0.5f, 0.5f, 0.5f, -0.5f, -0.5f, 0.5f, -0.5f,
            -0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -0.5f, 0.5f, 0.5f,
            4, 4, 4, -4, -4, -4], // two loose vertices widen the bounds, so the cube shows whole and small
            [0, 3, 2, 0, 2, 1, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);
        var mesh = CallInt("createMesh", Args().Add(guid));
        const int Width = 64, Height = 32;
        var buffer = new int[Width * Height];
        fixed (int* data = buffer)
            Call("getMeshSnapshot", Args().Add(mesh).Add(Width).Add(Height).Add((nint)data));

        // The bounds start inside out, so the first drawn pixel sets all four. If nothing is drawn
        // `maxX` stays −1, which the check after the loop reports.
        int minX = Width, maxX = -1, minY = Height, maxY = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if ((uint)buffer[y * Width + x] >> 24 == 0)
                    continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        Assert.True(maxX >= 0, "the snapshot shows nothing");
        // Both ends count, so columns 10 to 19 are 10 wide. A picture stretched to 64 × 32 would
        // give about 1.73, well outside the accepted range.
        var ratio = (maxX - minX + 1) / (float)(maxY - minY + 1);
        Assert.InRange(ratio, 0.7f, 1.05f);
    }

    /// <summary>The stand-in gallery, built whole through the callbacks, draws a picture of many colours (sky, lit and textured objects).</summary>
    [DrawnFact]
    public void The_stand_in_gallery_draws_through_its_own_camera()
    {
        WorldManagers();
        LoadWorld(StandInWorldKind.Gallery);
        StepWorld(8);
        try
        {
            const int Width = 160, Height = 90;
            var pixels = Draw(Camera.main ?? throw new InvalidOperationException("The gallery made no main camera."), Width, Height);
            var path = SavePicture("drawn-gallery.png", pixels, Width, Height);
            // Dividing by 32 sorts each channel into 8 steps, so slight shading within one surface
            // does not pass for many colours.
            var colours = pixels.Select(p => (p.r / 32, p.g / 32, p.b / 32)).Distinct().Count();
            Assert.True(colours >= 8, $"the gallery shows only {colours} colour groups; picture at {path}");
        }
        finally
        {
            // The world is unloaded even when a check fails, so it is not left standing for the
            // next test.
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
    }

    /// <summary>
    /// The hub as the App's 1280 × 720 window shows it, a quarter the size: the player and the game's lit pad with its
    /// sign among the plaza's stone, and in the top-left 320 × 60 (80 × 15 here), where the shell's buttons sit, only the sky.
    /// </summary>
    [DrawnFact]
    public void The_stand_in_hub_draws_its_plaza_the_player_and_the_games_pad_and_sign_under_a_clear_top_left_corner()
    {
        EnterRunningWorld(StandInWorldKind.Hub);
        try
        {
            const int Width = 320, Height = 180;
            var pixels = DrawTheHub(Width, Height);
            var path = SavePicture("drawn-hub.png", pixels, Width, Height);
            Assert.Contains(pixels, p => p.r > 200 && p.g is > 70 and < 160 && p.b < 90); // the player's orange
            Assert.Contains(pixels, p => p.b > 200 && p.g > 150 && p.r < 120); // the pad's light blue
            Assert.Contains(pixels, p => p.r > 200 && p.g > 200 && p.b < 110); // the sign's yellow letters
            var corner = (from row in Enumerable.Range(Height - 15, 15) from x in Enumerable.Range(0, 80) select pixels[row * Width + x]).ToArray();
            var sky = corner[0];
            Assert.True(corner.All(p => Math.Abs(p.r - sky.r) + Math.Abs(p.g - sky.g) + Math.Abs(p.b - sky.b) < 40),
                $"something other than the sky is drawn in the top-left corner; picture at {path}");
        }
        finally
        {
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
    }

    /// <summary>
    /// Each of the hub's effects changes the hub's picture where it stands, and only there, once it is switched off: the
    /// fountain's spray, the ring marked round the fountain, the notice board, a tree at the plaza's edge, and the terrain
    /// with its lake; the camera's grade and glow change the whole picture. Each lamp post's point light brightens the paving
    /// at its foot and not past its range. The tree is a level-of-detail group.
    /// </summary>
    [DrawnFact]
    public void Each_of_the_hubs_effects_shows_where_it_stands_and_goes_when_switched_off()
    {
        EnterRunningWorld(StandInWorldKind.Hub, 90); // the spray has risen and fallen back once
        try
        {
            var camera = UiFactory.getGameCamera() ?? throw new InvalidOperationException("The hub made no game camera.");
            var ids = WorldIds();
            var spray = Live(node => node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.name == "Fountain spray", "the fountain's spray");
            // A system's picks start from a counter the whole process shares, so the spray's picture hung on how many
            // systems earlier tests made: it starts again from a seed of its own and rises and falls back once more.
            var sprayParticles = spray.GetComponentInChildren<ParticleSystem>() ?? throw new InvalidOperationException("The spray has no particle system.");
            sprayParticles.Stop();
            sprayParticles.Clear();
            sprayParticles.randomSeed = 1;
            sprayParticles.Play();
            for (var frame = 0; frame < 90; frame++)
            {
                StepWorld(1);
                SandboxBehaviourManager.Instance.Update();
            }
            var terrain = Live(node => node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.name == "Terrain", "the terrain");
            var marking = NodeOf(IdOf(ids, "primitive:Plaza")).GetComponentInChildren<Client.Callbacks.DecalMesh>()!.sceneObject;
            var board = Factory().UiCanvasList.Single(root => Engine.Scenes.Objects.IsAlive(root) && root.name == "Games board").transform.parent!.sceneObject;
            var tree = new[] { NodeOf(IdOf(ids, "primitive:TreeNorthCrown")), NodeOf(IdOf(ids, "primitive:TreeNorthTrunk")) };
            var layer = camera.GetComponent<Engine.PostProcessing.PostProcessLayer>()!;
            var lamps = new[] { IdOf(ids, "point:LampWestLight"), IdOf(ids, "point:LampEastLight") };
            foreach (var (lamp, x) in lamps.Zip((float[])[-6, 6]))
            {
                var light = NodeOf(lamp).GetComponent<Light>()!;
                Assert.True(light.enabled && light.type == LightType.Point && Vector3.Distance(light.transform.position, new Vector3(x, 3, -1)) < 0.01f, $"lamp {lamp}");
            }
            Assert.All(tree, part => Assert.Equal(LevelOfDetail.LODCulledRatio, part.GetComponent<LODGroup>()!.GetLODs()[0].screenRelativeTransitionHeight));

            var effects = new (string Name, Vector3? At, Action<bool> Switch)[]
            {
                ("the fountain's spray", new Vector3(0, 1.3f, 2), on => spray.SetActive(on)),
                ("the plaza's marking", new Vector3(3, 0.06f, 1), on => marking.SetActive(on)),
                ("the notice board", new Vector3(-11.0f, 3.0f, 2.5f), on => board.SetActive(on)),
                ("a tree at the edge", new Vector3(-3, 2.9f, 11), on => { foreach (var part in tree) part.SetActive(on); }),
                ("the terrain's lake", new Vector3(-3, 0.5f, 24), on => terrain.SetActive(on)),
                ("the grade and glow", null, on => layer.enabled = on),
            };
            const int Width = 320, Height = 180;
            camera.aspect = (float)Width / Height; // as the pictures are drawn, for the points' places in them
            foreach (var (name, at, turn) in effects)
            {
                var shown = DrawTheHub(Width, Height);
                turn(false);
                var gone = DrawTheHub(Width, Height);
                turn(true);
                var path = SavePicture("drawn-hub-without-" + name.Replace(' ', '-').Replace("'", "") + ".png", gone, Width, Height);
                var corner = Change(shown, gone, Width, 0, Height - 15, 80, 15);
                if (at is not { } point)
                {
                    Assert.True(Change(shown, gone, Width, 0, 0, Width, Height) > 4, $"{name} changes too little of the picture; without it at {path}");
                    continue;
                }
                var v = camera.WorldToViewportPoint(point);
                var (x, y) = ((int)(v.X * Width), (int)(v.Y * Height));
                var there = Change(shown, gone, Width, x - 6, y - 6, 12, 12);
                Assert.True(there > 6 && corner < 1, $"{name} at ({x}, {y}) changes its place by {there:0.0} and the sky in the corner by {corner:0.0}; without it at {path}");
            }
            // Each lamp lights the paving at its foot, within its reach: the other lamp's foot, past it, keeps its light.
            foreach (var (lamp, x) in lamps.Zip((float[])[-6, 6]))
            {
                var (near, far) = (camera.WorldToViewportPoint(new Vector3(x * 0.85f, 0.06f, 0)), camera.WorldToViewportPoint(new Vector3(-x * 0.85f, 0.06f, 0)));
                var on = DrawTheHub(Width, Height);
                Call("updateLightEnable", Args().Add(lamp).Add(false));
                Assert.False(NodeOf(lamp).GetComponent<Light>()!.enabled);
                var off = DrawTheHub(Width, Height);
                Call("updateLightEnable", Args().Add(lamp).Add(true));
                var path = SavePicture($"drawn-hub-without-lamp-{lamp}.png", off, Width, Height);
                var (lit, unlit) = (MeanBrightness(on, Width, near, Height), MeanBrightness(off, Width, near, Height));
                var elsewhere = Change(on, off, Width, (int)(far.X * Width) - 6, (int)(far.Y * Height) - 6, 12, 12);
                Assert.True(lit > unlit + 8 && elsewhere < 1, $"lamp {lamp}: its foot is {lit:0.0} lit and {unlit:0.0} unlit, the other foot changes by {elsewhere:0.0}; without it at {path}");
            }
            var lake = DrawTheHub(Width, Height);
            var water = camera.WorldToViewportPoint(new Vector3(-3, 0.5f, 24));
            var blue = lake[(int)(water.Y * Height) * Width + (int)(water.X * Width)];
            Assert.True(blue.b > blue.r + 20, $"the lake should be blue, is {blue}");
        }
        finally
        {
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
    }

    /// <summary>
    /// At the Low profile the window's 3D view, the notice board with it, is drawn at the profile's render scale of
    /// the App's 1280 × 720 window and scaled up. In that picture each game's name on the board stands at least
    /// <see cref="ReadableLetterPixels"/> pixels tall, as letters need to be read.
    /// </summary>
    [DrawnFact]
    public void The_notice_boards_names_stand_tall_enough_to_read_in_the_picture_the_low_profile_draws()
    {
        EnterRunningWorld(StandInWorldKind.Hub);
        try
        {
            Engine.Rendering.QualitySettings.renderProfile = Engine.Rendering.RenderProfile.Low;
            var scale = Engine.Rendering.QualitySettings.pipeline.renderScale;
            Engine.Rendering.QualitySettings.Reset();
            var (width, height) = ((int)(1280 * scale), (int)(720 * scale));
            var camera = UiFactory.getGameCamera() ?? throw new InvalidOperationException("The hub made no game camera.");
            camera.aspect = (float)width / height;
            var board = Factory().UiCanvasList.Single(root => Engine.Scenes.Objects.IsAlive(root) && root.name == "Games board");
            var texts = new List<Engine.UI.Text>();
            board.GetComponentsInChildren(texts);
            var name = texts.Single(text => text.text == "Block Race").sceneObject;
            var shown = DrawTheHub(width, height);
            name.SetActive(false);
            var gone = DrawTheHub(width, height);
            name.SetActive(true);
            var rows = Enumerable.Range(0, height).Where(row => Change(shown, gone, width, 0, row, width, 1) * width > 40).ToArray();
            var tall = rows.Length == 0 ? 0 : rows[^1] - rows[0] + 1;
            var path = SavePicture("drawn-hub-board-at-low.png", shown, width, height);
            Assert.True(tall >= ReadableLetterPixels, $"the board's name stands {tall} pixels tall at {width} × {height}; at {path}");
        }
        finally
        {
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
    }

    /// <summary>
    /// The lowest quality level lets the hub's terrain draw its far nodes at coarser levels of its tree, a small share of
    /// the triangles; back at the highest, every node draws at its finest again within the next frames' syncs.
    /// </summary>
    [Fact]
    public void The_lowest_quality_level_draws_the_hubs_terrain_coarser_and_the_highest_at_its_finest_again()
    {
        EnterRunningWorld(StandInWorldKind.Hub, 30);
        try
        {
            var finest = TerrainTrianglesAt(Engine.Rendering.QualitySettings.StartLevel);
            var low = TerrainTrianglesAt(0);
            var again = TerrainTrianglesAt(Engine.Rendering.QualitySettings.StartLevel);
            Assert.True(finest > 0 && low * 4 < finest, $"the terrain draws {low} triangles at the lowest level, {finest} at the highest");
            Assert.Equal(finest, again);
        }
        finally
        {
            Engine.Rendering.QualitySettings.Reset();
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
    }

    /// <summary>The triangles the terrain's shown nodes draw once its syncs have caught up at <paramref name="qualityLevel"/>.</summary>
    private long TerrainTrianglesAt(int qualityLevel)
    {
        Engine.Rendering.QualitySettings.qualityLevel = qualityLevel;
        for (var frame = 0; frame < 30; frame++)
        {
            StepWorld(1);
            SandboxBehaviourManager.Instance.Update();
        }
        var terrain = Live(node => node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.name == "Terrain", "the terrain");
        var nodes = new List<Tessarel.OctreeNode>();
        terrain.GetComponentsInChildren(nodes);
        return nodes.Select(node => node.GetComponent<MeshRenderer>() is { enabled: true } && node.GetComponent<MeshFilter>()?.sharedMesh is { } mesh
            ? (long)mesh.GetIndices(0).Length / 3 : 0).Sum();
    }

    /// <summary>The fewest pixels a name's capitals stand tall in for its letters to be told apart.</summary>
    private const int ReadableLetterPixels = 9;

    private Color32[] DrawTheHub(int width, int height)
    {
        CanvasRegistry.UpdateCanvases(); // the game's sign and the notice board are canvases in the world
        return Draw(UiFactory.getGameCamera() ?? throw new InvalidOperationException("The hub made no game camera."), width, height);
    }

    private static SceneObject Live(Func<SceneObject, bool> match, string what) =>
        RenderBackend.Current.objects.entries.Select(entry => entry.Value).SingleOrDefault(node => Engine.Scenes.Objects.IsAlive(node) && match(node))
        ?? throw new InvalidOperationException($"The hub shows no {what}.");

    private UiFactory Factory() => UiFactory.Instance ?? throw new InvalidOperationException("No UI factory.");

    /// <summary>The mean change of the channels over a box of the picture (rows from the bottom), clipped to the picture.</summary>
    private static double Change(Color32[] a, Color32[] b, int width, int left, int bottom, int boxWidth, int boxHeight)
    {
        var height = a.Length / width;
        var (sum, count) = (0.0, 0);
        for (var row = Math.Max(0, bottom); row < Math.Min(height, bottom + boxHeight); row++)
            for (var x = Math.Max(0, left); x < Math.Min(width, left + boxWidth); x++)
            {
                var (p, q) = (a[row * width + x], b[row * width + x]);
                sum += (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b)) / 3.0;
                count++;
            }
        return count == 0 ? 0 : sum / count;
    }

    private Color32[] Draw() => Draw(MainCamera(), Size, Size);

    private Color32[] Draw(Camera camera, int width, int height)
    {
        // The target lives for one picture only. It is taken off the camera before its release,
        // even after a failure, so the camera never holds a released texture.
        var target = new RenderTexture(width, height);
        try
        {
            camera.targetTexture = target;
            camera.Render();
            return _window.ReadBack(target);
        }
        finally
        {
            camera.targetTexture = null;
            target.Release();
        }
    }

    private Camera MainCamera()
    {
        // An existing main camera is reused, so drawing twice in one test shows the same view. A
        // new one is tagged so that `Camera.main` can find it the next time.
        if (Camera.main is { } main)
            return main;
        var camera = Node("Main Camera").AddComponent<Camera>();
        camera.sceneObject.tag = Tags.MainCamera;
        camera.transform.position = new Vector3(0, 0, -4);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        return camera;
    }

    /// <summary>
    /// A plain average from 0 to 255, without weighting for the eye, which is enough to compare the
    /// same pixel lit and unlit.
    /// </summary>
    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The mean brightness of the 12 × 12 box round a viewport point of the picture.</summary>
    private static double MeanBrightness(Color32[] pixels, int width, Vector3 viewport, int height)
    {
        var (cx, cy) = ((int)(viewport.X * width), (int)(viewport.Y * height));
        var box = from row in Enumerable.Range(cy - 6, 12) from x in Enumerable.Range(cx - 6, 12) select Brightness(pixels[row * width + x]);
        return box.Average();
    }
}
