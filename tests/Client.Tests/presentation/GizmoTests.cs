/*
 * Checks gizmos along two paths: through the named render callbacks, as the engine would call
 * them, and directly on GizmoManager and DrawUtility. The Gizmo helper makes an engine object,
 * attaches a gizmo component and calls createGizmo; the returned id leads to the scene node, while
 * the guid leads to the retained bounds. Tests then send a colour, size, text or delete callback
 * and read the node, its materials or the drawer's counts. Several also require an empty error
 * list, so a callback that fails and only logs is still caught.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using Client.Core;

namespace Client.Tests.Presentation;

/// <summary>Gizmos through the render callbacks and the gizmo manager: colours by type and key, sizes, bounds, texts, rings.</summary>
public sealed class GizmoTests : RenderTest
{
    private readonly GizmoManager _gizmos;
    private readonly DrawUtility _drawer;

    /// <summary>
    /// Both managers are fetched before each test body, so the callbacks find them in place.
    /// </summary>
    public GizmoTests()
    {
        _drawer = Manager<DrawUtility>();
        _gizmos = Manager<GizmoManager>();
    }

    /// <summary>
    /// Returns three handles because the callbacks differ in what they ask for: colour takes the
    /// node id, size and delete take the guid as well, and text takes the engine object. A null
    /// asset is passed on as it is, and only the type 0 test gives a path.
    /// </summary>
    private (int Id, nint Engine, sGuid Guid) Gizmo(int kind, int layer = 0, string? asset = null)
    {
        var (engineObject, guid) = EngineObject(eSandboxType.kType_cGizmoEx, "handle");
        StandIn.AddComponent(engineObject, eSandboxType.kType_sGizmoComponentEx);
        return (CallInt("createGizmo", Args().Add(engineObject).Add(asset).Add(kind).Add(layer)), engineObject, guid);
    }

    private static List<MeshRenderer> Renderers(int id)
    {
        var found = new List<MeshRenderer>();
        NodeOf(id).GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// The parts are added as separate bits: colour 2 with highlight (4096) and transparency (8192)
    /// gives 14290, so no two combinations of these rows share a key.
    /// </summary>
    public static TheoryData<int, bool, bool, int> Keys => new()
    {
        { 2, true, true, 2 + 4096 + 8192 },
        { 3, true, false, 3 + 4096 },
        { 0, false, false, 0 },
        { 1, false, true, 1 + 8192 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_material_key_is_the_colour_number_with_the_highlight_and_transparent_bits(int color, bool highlighted, bool transparent, int key) =>
        Assert.Equal(key, GizmoColors.MaterialKey(color, highlighted, transparent));

    /// <summary>
    /// Without highlight the colour channels are halved but alpha is not: colour 4 becomes 0.5 grey
    /// with alpha 1. Transparency sets alpha to 0.16, and highlight keeps the full channels, as in
    /// (0, 1, 0) for colour 1.
    /// </summary>
    public static TheoryData<int, bool, bool, Color> Materials => new()
    {
        { 3, false, true, new Color(0.5f, 0.46078432f, 0.0078431377f, 0.16f) },
        { 4, false, false, new Color(0.5f, 0.5f, 0.5f, 1) },
        { 1, true, false, new Color(0, 1, 0, 1) },
        { 7, true, false, new Color(1, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void Gizmo_materials_take_the_colour_of_the_number_halved_unless_highlighted(int color, bool highlighted, bool transparent, Color expected)
    {
        var material = _gizmos.GetMaterial(color, highlighted, transparent);
        Assert.Equal(expected, material.color);
        // The same three arguments must give the same material object, so gizmos share materials
        // instead of making one per call.
        Assert.Same(material, _gizmos.GetMaterial(color, highlighted, transparent));
    }

    [Fact]
    public void Two_sided_gizmos_know_no_white_and_show_see_through_until_highlighted()
    {
        var node = Node("Quarter ring");
        var renderer = node.AddComponent<MeshRenderer>();

        // Colour 4 is grey in GetMaterial, yet type 14 shows it as red, at full brightness and
        // with alpha 0.16.
        _gizmos.UpdateGizmoColor(node, 14, 4, false, true);
        Assert.Equal(new Color(1, 0, 0, 0.16f), renderer.sharedMaterial!.color);
        // Highlight wins over the colour number here: colour 1 would be green, but the result is
        // yellow.
        _gizmos.UpdateGizmoColor(node, 14, 1, true, true);
        Assert.Equal(GizmoColors.Yellow, renderer.sharedMaterial!.color);
        var shown = renderer.sharedMaterial;
        _gizmos.UpdateGizmoColor(node, 16, 2, false, false); // hidden: nothing changes
        Assert.Same(shown, renderer.sharedMaterial);
    }

    /// <summary>
    /// Arguments go in the order id, type, colour, highlighted, visible. The three types differ:
    /// the arrow turns yellow when highlighted, the line takes full blue without the usual halving,
    /// and the portal is left without a material.
    /// </summary>
    [Fact]
    public void The_colour_callback_passes_type_colour_highlight_and_visibility()
    {
        var (arrow, _, _) = Gizmo(12);
        var (portal, _, _) = Gizmo(8);
        var (line, _, _) = Gizmo(GizmoManager.LineKind);

        Call("updateGizmoColor", Args().Add(arrow).Add(12).Add(2).Add(true).Add(true));
        Call("updateGizmoColor", Args().Add(line).Add(GizmoManager.LineKind).Add(2).Add(false).Add(true));
        Call("updateGizmoColor", Args().Add(portal).Add(8).Add(1).Add(true).Add(true));

        Assert.All(Renderers(arrow), r => Assert.Equal(GizmoColors.Yellow, r.sharedMaterial!.color));
        Assert.Equal(GizmoColors.Blue, NodeOf(line).GetComponent<LineRenderer>()!.sharedMaterial!.color);
        Assert.All(Renderers(portal), r => Assert.Null(r.sharedMaterial));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_new_plain_gizmo_starts_half_bright_red()
    {
        var (translate, _, _) = Gizmo(2);
        var parts = Renderers(translate);
        Assert.Equal(3, parts.Count);
        Assert.All(parts, r => Assert.Equal(new Color(0.5f, 0, 0, 1), r.sharedMaterial!.color));
    }

    /// <summary>
    /// A frame bound keeps 12 retained entries and a wrap bound keeps 1, both filed under guid and
    /// layer.
    /// </summary>
    [Fact]
    public void Sizing_a_frame_bound_twice_leaves_one_frame_and_deleting_clears_it_even_without_a_node()
    {
        var (frame, _, guid) = Gizmo(GizmoManager.FrameBoundKind, layer: 4);
        var (cube, _, cubeGuid) = Gizmo(GizmoManager.WrapBoundKind, layer: 4);
        Assert.Equal((12, 1), (_drawer.RetainedCount(guid, 4), _drawer.RetainedCount(cubeGuid, 4)));

        // Each new size must replace the earlier entries; if it added to them, the count would
        // grow past 12.
        Call("updateGizmoSize", Args().Add(guid).Add(frame).Add(4).Add(GizmoManager.FrameBoundKind).Add(new sVector3(2, 2, 2)));
        Call("updateGizmoSize", Args().Add(guid).Add(frame).Add(4).Add(GizmoManager.FrameBoundKind).Add(new sVector3(3, 3, 3)));
        Assert.Equal(12, _drawer.RetainedCount(guid, 4));

        // No node has the id 999999, so the retained entries can only be found by guid and layer.
        Call("deleteGizmo", Args().Add(guid).Add(999_999).Add(GizmoManager.FrameBoundKind).Add(4));
        Call("deleteGizmo", Args().Add(cubeGuid).Add(cube).Add(12).Add(4)); // a type-12 delete leaves bounds alone
        Assert.Equal((0, 1), (_drawer.RetainedCount(guid, 4), _drawer.RetainedCount(cubeGuid, 4)));
        // The type 12 delete still destroys the node, although the bound filed under its guid
        // remains.
        Assert.False(RenderBackend.Current.TryGetLive(cube, out _));
    }

    /// <summary>
    /// The portal is created on layer 0 and the size callback names layer 5, so the layer seen
    /// below can only come from that callback.
    /// </summary>
    [Fact]
    public void The_portal_takes_its_layer_with_its_size()
    {
        var (portal, _, guid) = Gizmo(8);
        Call("updateGizmoSize", Args().Add(guid).Add(portal).Add(5).Add(8).Add(new sVector3(2, 3, 4)));
        Assert.Equal((new Vector3(2, 3, 4), 5), (NodeOf(portal).transform.localScale, NodeOf(portal).layer));
    }

    /// <summary>
    /// The width is read as a fraction and not as pixels: 0.25 fills a quarter of the ring and 1
    /// fills it all.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void The_progress_ring_fills_by_the_width_of_its_2D_size(float width, float fill)
    {
        var (ring, _, _) = Gizmo(GizmoManager.ProgressKind);
        Call("updateGizmoSize2D", Args().Add(ring).Add(GizmoManager.ProgressKind).Add(new sVector3(0, 0, 0))
            .Add(new sVector2()).Add(width).Add(10f));
        var image = NodeOf(ring).transform.Find(GizmoManager.ProgressRingPath)!.sceneObject.GetComponent<Image>()!;
        Assert.Equal(fill, image.fillAmount);
    }

    [Fact]
    public void A_2D_size_for_a_type_without_one_changes_nothing()
    {
        var (plane, _, _) = Gizmo(13);
        var before = NodeOf(plane).transform.position;
        Call("updateGizmoSize2D", Args().Add(plane).Add(13).Add(new sVector3(10, 20, 5)).Add(new sVector2()).Add(0.25f).Add(1f));
        Assert.Equal(before, NodeOf(plane).transform.position);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The fraction is measured from the screen centre: x = 1 gives (1 - 0.5) × 1920 = 960, y = 0
    /// gives (0 - 0.5) × 1080 = -540, and z passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 2f, 960f, -540f, 2f)]
    public void A_text_gizmo_shows_its_text_at_its_screen_fraction(float x, float y, float z, float ax, float ay, float az)
    {
        // The expected positions hold for this window size only, so it is set before the callback
        // computes them.
        Headless.window.SetSize(1920, 1080);
        var (label, engine, _) = Gizmo(GizmoManager.RotateRingTextKind);
        // The callback carries no text; the label reads it from this component of the engine
        // object.
        var text = StandIn.AddComponent(engine, eSandboxType.kType_sUITextGizmoComponent);
        StandIn.SetString(text, "sUITextGizmoComponent::get_textstr", "45°");

        Call("updateTextGizmo", Args().Add(engine).Add(label).Add(new sVector3(x, y, z)));

        var node = NodeOf(label);
        Assert.Equal("45°", node.GetComponent<GizmoUIText>()!.m_Text!.text);
        Assert.Equal(new Vector3(ax, ay, az), node.GetComponent<RectTransform>()!.anchoredPosition3D);
        Assert.Same(_gizmos.m_UICanvas!.transform, node.transform.parent);
    }

    /// <summary>
    /// Parent steps, rooted paths, backslashes, empty segments and drive prefixes are refused, each
    /// with one logged error. The last row passes the name check but finds no resource, which gives
    /// an empty gizmo and no error. A live node exists in every case.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Gizmo/Cube", true)]
    [InlineData("../secrets", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Prefabs\\Gizmo\\Cube", false)]
    [InlineData("Prefabs//Cube", false)]
    [InlineData("C:Prefabs/Cube", false)]
    [InlineData("Prefabs/Gizmo/NoSuchThing", true)]
    public void A_type_0_gizmo_loads_only_names_inside_the_built_in_content(string path, bool allowed)
    {
        Assert.Equal(allowed, BuiltinPaths.IsInsideRegistry(path));
        var (id, _, _) = Gizmo(0, asset: path);
        Assert.True(RenderBackend.Current.TryGetLive(id, out var node));
        Assert.Equal(allowed && path.EndsWith("Cube"), node.GetComponent<MeshFilter>() is not null);
        Assert.Equal(allowed ? 0 : 1, Errors().Length);
    }

    /// <summary>
    /// Angles climb from 0 in steps of the gap up to π and are then mirrored as 2π minus each. A
    /// gap of 1 gives 0, 1, 2, 3 and three mirrored marks, 7 in all; π / 4 gives 8, with π listed
    /// once. A gap over π, zero, negative or NaN leaves only 0, so the loop must end for those too.
    /// </summary>
    public static TheoryData<float, float[]> GapArrays => new()
    {
        { MathF.PI / 4, [0, MathF.PI / 4, MathF.PI / 2, 3 * MathF.PI / 4, MathF.PI, 5 * MathF.PI / 4, 3 * MathF.PI / 2, 7 * MathF.PI / 4] },
        { 1f, [0, 1, 2, 3, 2 * MathF.PI - 3, 2 * MathF.PI - 2, 2 * MathF.PI - 1] },
        { 4f, [0] },
        { 0f, [0] },
        { -1f, [0] },
        { float.NaN, [0] },
    };

    [Theory]
    [MemberData(nameof(GapArrays))]
    public void Gap_marks_are_symmetric_about_pi_and_a_gap_of_0_ends(float gap, float[] angles) =>
        Assert.Equal(angles, DrawUtility.getGapArray(gap), (a, b) => MathF.Abs(a - b) < 1e-5f);

    [Fact]
    public void Each_ring_builds_its_own_gap_marks_once_until_asked_without_them()
    {
        // Three children belong to the ring itself, and whatever exceeds them is a gap mark.
        int Marks(SceneObject ring) => ring.transform.childCount - 3;
        var scale = Vector3.One;
        var first = Track(_drawer.UpdateGizmoLine(null, scale, Vector3.Zero, Vector3.Zero, true, 1f, 0, 0));
        var second = Track(_drawer.UpdateGizmoLine(null, scale, Vector3.Zero, Vector3.Zero, true, 1f, 1, 0));
        Assert.Equal((7, 7), (Marks(first), Marks(second)));

        // A gap of π / 4 would give 8 marks, so the 7 below show that existing marks are not
        // rebuilt for a new gap. Only after a call without marks has removed them does the same
        // gap take effect.
        _drawer.UpdateGizmoLine(first, scale, Vector3.Zero, Vector3.Zero, true, MathF.PI / 4, 0, 0);
        Assert.Equal(7, Marks(first)); // already built: kept
        _drawer.UpdateGizmoLine(first, scale, Vector3.Zero, Vector3.Zero, false, 1f, 0, 0);
        Assert.Equal(0, Marks(first));
        _drawer.UpdateGizmoLine(first, scale, Vector3.Zero, Vector3.Zero, true, MathF.PI / 4, 2, 0);
        Assert.Equal(8, Marks(first));
    }

    /// <summary>
    /// 0x1001 is 1 + 4096, the same sum MaterialKey gives for a highlighted colour 1. Without that
    /// bit both the green and the alpha are halved, unlike GetMaterial, which keeps alpha at 1.
    /// Mask 3 leaves the material null.
    /// </summary>
    public static TheoryData<int, Color?> Masks => new()
    {
        { 0x1001, new Color(0, 1, 0, 1) },
        { 1, new Color(0, 0.5f, 0, 0.5f) },
        { 3, null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_drawing_mask_picks_full_or_half_colour_and_unknown_masks_change_nothing(int mask, Color? expected)
    {
        var gizmo = Track(_drawer.CreateGizmo("Center", new Vector3(1, 2, 3), 7, mask)!);
        Assert.Equal(new Vector3(1, 2, 3), gizmo.transform.position);
        Assert.Equal(expected, gizmo.GetComponentInChildren<MeshRenderer>()!.sharedMaterial?.color);
    }

    /// <summary>
    /// Callers must expect null for type 0, while type 10 gives a named and placed object with no
    /// children.
    /// </summary>
    [Fact]
    public void The_drawing_component_makes_no_gizmo_for_type_0_and_an_empty_one_for_types_without_a_template()
    {
        Assert.Null(_drawer.CreateGizmo("none", Vector3.Zero, 0, 0));
        var bound = Track(_drawer.CreateGizmo("bound", new Vector3(4, 5, 6), 10, 0)!);
        Assert.Equal(("bound", new Vector3(4, 5, 6), 0), (bound.name, bound.transform.position, bound.transform.childCount));
    }

    [Fact]
    public void The_selection_frame_covers_its_pixel_rectangle_on_the_gizmo_canvas()
    {
        var (frame, _, _) = Gizmo(GizmoManager.SelectFrameKind);
        // The frame starts at (24, 24) and measures 180 × 90, so its far corner is (24 + 180, 24 +
        // 90) = (204, 114). The depth of 5 does not reach the corners.
        Call("updateGizmoSize2D", Args().Add(frame).Add(GizmoManager.SelectFrameKind).Add(new sVector3(24, 24, 5))
            .Add(new sVector2()).Add(180f).Add(90f));
        // Canvases are updated first, so that the corners and the batch count are read after
        // layout.
        CanvasRegistry.UpdateCanvases();

        Span<Vector3> corners = stackalloc Vector3[4];
        NodeOf(frame).GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.Equal((new Vector3(24, 24, 0), new Vector3(204, 114, 0)), (corners[0], corners[2]));
        Assert.True(_gizmos.m_UICanvas!.batchCount > 0);
    }

    [Fact]
    public void A_sound_gizmo_shows_pale_rings_for_colour_0_and_deep_ones_for_any_other_without_the_drawer()
    {
        var (sound, _, _) = Gizmo(GizmoManager.RoundKind);
        var rings = NodeOf(sound).GetComponent<RoundLineRenderer>()!;
        Assert.Equal(new Color(0.6f, 0.85f, 0.92f, 1), rings.m_LineColorX);

        // With the drawer gone, the callback must still recolour the rings and log no error, which
        // shows that this type does not depend on it.
        Engine.Scenes.Objects.DestroyImmediate(_drawer.sceneObject);
        Call("updateGizmoColor", Args().Add(sound).Add(GizmoManager.RoundKind).Add(2).Add(true).Add(true));

        Assert.Equal((new Color(0, 0.63f, 0.92f, 1), new Color(0, 0.63f, 0.92f, 1)), (rings.m_LineColorY, rings.m_LineColorZ));
        Assert.Empty(Errors());
    }
}
