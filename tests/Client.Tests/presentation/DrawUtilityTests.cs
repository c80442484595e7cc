/*
 * Checks how DrawUtility turns lines and boxes into instanced draws. Free lines wait in
 * queuedLines, are grouped by 8-bit colour key into colorTransDic and are gone after one Draw;
 * retained lines and boxes are kept per identity and layer until cleared. Drawn calls Draw, runs a
 * headless frame and returns what the renderer received, so a test can compare the items with
 * counters such as lastDrawCalls. One component and one camera, made in the constructor, serve the
 * whole test.
 */
using System.Numerics;
using Client.Presentation;
using Client.Tests.Host.Control;
using Client.Tests.Binding;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>The drawing component's instanced lines and boxes: batching, colour groups, retained bounds.</summary>
public sealed class DrawUtilityTests : ControlTest
{
    private readonly DrawUtility _drawer;

    /// <summary>
    /// Drawn reads cameras[0] of the frame, so a camera must exist; from z = -20 it looks along +Z
    /// at the shapes near the origin.
    /// </summary>
    public DrawUtilityTests()
    {
        _drawer = Manager<DrawUtility>();
        var eye = Node("Camera");
        eye.transform.position = new Vector3(0, 0, -20);
        eye.AddComponent<Camera>();
    }

    /// <summary>The draws of the last rendered frame, as the back end received them.</summary>
    private DrawItem[] Drawn()
    {
        // Draw must come before the frame that shows its batches. The returned array has one item
        // per instance, not per call: 1023 lines give 1023 items but a lastDrawCalls of 1.
        _drawer.Draw();
        Headless.RunFrame();
        return Headless.renderer.lastFrame!.cameras[0].items.ToArray();
    }

    private void FreeLines(int count, Color color)
    {
        // The small step in x gives every line its own transform, and a length of 1 keeps it far
        // above the limit under which lines are dropped.
        for (var i = 0; i < count; i++)
            _drawer.DrawFreeLine(new Vector3(i * 0.001f, 0, 0), new Vector3(i * 0.001f, 1, 0), Vector3.UnitY, color, 0);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1023, 1)]
    [InlineData(1024, 2)]
    [InlineData(2046, 2)]
    [InlineData(2047, 3)]
    public void Free_lines_of_one_colour_take_one_instanced_draw_per_1023(int lines, int draws)
    {
        // The calls needed are the lines divided by 1023, rounded up: 2046 fills two calls
        // exactly, and 2047 needs a third for a single line.
        FreeLines(lines, new Color(1, 0, 0, 1));

        var items = Drawn();

        Assert.Equal(draws, _drawer.lastDrawCalls);
        Assert.Equal(lines, items.Length);
        Assert.All(items, item => Assert.Same(_drawer.lineMesh, item.mesh));
        Assert.All(items, item => Assert.False(item.receiveShadows));
        // Draw leaves both the groups and the queue empty, so a free line has to be queued anew
        // for each frame.
        Assert.Empty(_drawer.colorTransDic);
        Assert.Empty(_drawer.queuedLines);
    }

    /// <summary>
    /// The channel is multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and so 127. NaN,
    /// which no range comparison would catch by itself, has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 127)]
    [InlineData(1f, 255)]
    [InlineData(1.5f, 255)] // held at full, not wrapped round to 126
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_colour_channel_keys_as_its_truncated_8_bit_value_held_to_0_255(float channel, int key) =>
        Assert.Equal(key, DrawUtility.formatColorValue(channel));

    /// <summary>
    /// In the first row full blue meets green at 1: were channels packed with a weight of 255 and
    /// not 256, both could yield the same number. In the third, 127.5 and 127.53 both cut to 127;
    /// in the last, 2 is held at 255 like 1.
    /// </summary>
    public static TheoryData<Color, Color, bool> KeyPairs => new()
    {
        { new Color(0, 0, 1, 1), new Color(0, 1 / 255f, 0, 1), false },
        { new Color(1, 0, 0, 1), new Color(1, 0, 0, 0.5f), false },
        { new Color(0.5f, 0.5f, 0.5f, 1), new Color(0.5001f, 0.5f, 0.5f, 1), true },
        { new Color(1, 1, 1, 1), new Color(2, 1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(KeyPairs))]
    public void Two_colours_share_a_group_exactly_when_all_four_8_bit_values_match(Color a, Color b, bool shared) =>
        Assert.Equal(shared, DrawUtility.formatColor(a) == DrawUtility.formatColor(b));

    [Fact]
    public void Lines_that_differ_only_in_alpha_keep_their_own_alpha_and_materials_last_across_frames()
    {
        FreeLines(2, new Color(1, 0, 0, 1));
        FreeLines(1, new Color(1, 0, 0, 0.25f));
        var first = Drawn();

        Assert.Equal(2, _drawer.lastColorGroups);
        // Distinct, ascending order and Reverse give the alphas from high to low, whatever order
        // the groups were drawn in.
        Assert.Equal([1f, 0.25f], first.Select(item => item.material.color.a).Distinct().Order().Reverse());

        FreeLines(1, new Color(1, 0, 0, 1));
        var second = Drawn();
        // The groups are emptied after each Draw but the material of a colour is not, so the
        // second frame must get the very same object and not an equal copy.
        Assert.Same(first.First(item => item.material.color.a == 1f).material, Assert.Single(second).material);
    }

    [Fact]
    public void Free_lines_gather_in_queue_order_into_one_array_per_colour_key()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        _drawer.DrawFreeLine(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, red, 0);
        _drawer.DrawFreeLine(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, blue, 0);
        // 1.0004 times 255 is about 255.1, which cuts to 255, so this line joins the red group.
        // The group keeps the colour of its first line, hence the check for plain red below.
        _drawer.DrawFreeLine(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, new Color(1.0004f, 0, 0, 1), 0);

        // Grouping is called directly because Draw would empty both the queue and the groups
        // before they could be inspected.
        _drawer.GroupFreeLines();

        Assert.Equal([DrawUtility.formatColor(red), DrawUtility.formatColor(blue)], _drawer.colorTransDic.Keys);
        var reds = _drawer.colorTransDic[DrawUtility.formatColor(red)];
        Assert.IsType<InstanceFreeLineArray>(reds);
        Assert.Equal(red, reds.m_color);
        Assert.Equal([_drawer.queuedLines[0].m_trans, _drawer.queuedLines[2].m_trans], reds.m_transList);
        Assert.Equal(blue, Assert.Single(_drawer.colorTransDic, group => group.Value != reds).Value.m_color);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.00009f, false)]
    [InlineData(0.0002f, true)]
    public void Free_lines_shorter_than_a_ten_thousandth_are_dropped(float length, bool kept)
    {
        // The limit applies when the line is queued, so no Draw is needed. Near 1 floats lie about
        // 1.2e-7 apart, so rounding cannot push the chosen lengths across 0.0001.
        _drawer.DrawFreeLine(Vector3.One, Vector3.One + new Vector3(0, 0, length), Vector3.UnitY, new Color(1, 1, 1, 1), 0);
        Assert.Equal(kept ? 1 : 0, _drawer.queuedLines.Count);
    }

    [Fact]
    public void Retained_lines_keep_their_own_colour_whatever_colour_is_registered_after_them()
    {
        var id = StandIn.NewGuid();
        // Both lines go under one identity and layer, so the colour has to be held per line; one
        // colour for the whole list would paint both blue.
        _drawer.DrawLine(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Color(1, 0, 0, 1), id, 0);
        _drawer.DrawLine(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, new Color(0, 0, 1, 1), id, 0);

        var colors = Drawn().Select(item => item.material.color).ToArray();

        Assert.Equal(2, colors.Length);
        Assert.Contains(new Color(1, 0, 0, 1), colors);
        Assert.Contains(new Color(0, 0, 1, 1), colors);
    }

    [Fact]
    public void Retained_lists_pack_whole_into_batches_and_a_list_over_1023_is_split()
    {
        void Register(int count)
        {
            // A new identity per call makes every Register a list of its own, and lists are what
            // the packing works on.
            var id = StandIn.NewGuid();
            for (var i = 0; i < count; i++)
                _drawer.DrawSemiTransCube(new Vector3(i * 0.001f, 0, 0), Quaternion.Identity, Vector3.One, id, 0);
        }
        // A list that would overflow the open batch starts the next one and is not split: 600 +
        // 600 is 1200, above 1023, while 600 + 300 fits.
        Register(600);
        Register(600);
        Register(300);
        Assert.Equal(1500, Drawn().Length);
        Assert.Equal(2, _drawer.lastDrawCalls); // 600, then 900

        // The earlier lists are retained, so the next frame holds 1500 + 2500 items.
        Register(2500);
        Assert.Equal(4000, Drawn().Length);
        Assert.Equal(5, _drawer.lastDrawCalls); // 600, 900, then 2500 as 1023 + 1023 + 454
    }

    [Fact]
    public void A_frame_bound_has_twelve_edges_that_run_past_the_corners_and_clearing_keeps_other_layers()
    {
        var box = Node("Box");
        // With this scale the corners lie at x = ±1 and y, z = ±0.5; the edges overshoot them by
        // 0.005.
        box.transform.localScale = new Vector3(2, 1, 1);
        var id = StandIn.NewGuid();

        _drawer.DrawFrameBound(box.transform, id, 2);
        _drawer.DrawFrameBound(box.transform, id, 3);
        _drawer.DrawFrameBound(box.transform, id, 3); // again: replaces, never doubles
        Assert.Equal((12, 12), (_drawer.RetainedCount(id, 2), _drawer.RetainedCount(id, 3)));

        // Edge 2 runs from c1 − r to c2 + r: (−1.005, −0.5, 0.5) to (1.005, −0.5, 0.5).
        var edge2 = DrawUtility.LineTransform(new Vector3(-1.005f, -0.5f, 0.5f), new Vector3(1.005f, -0.5f, 0.5f), new Vector3(0, 0.005f, 0));
        Assert.Contains(Drawn(), item => item.layer == 2 && Near(item.matrix, edge2));

        // Clearing goes by identity and layer together, so the twelve edges on layer 2 stay.
        _drawer.ClearFrameBound(id, 3);
        Assert.Equal((12, 0), (_drawer.RetainedCount(id, 2), _drawer.RetainedCount(id, 3)));
    }

    [Fact]
    public void Lines_under_the_all_zero_identity_on_layer_0_show_for_one_frame_only()
    {
        var kept = StandIn.NewGuid();
        _drawer.DrawLine(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Color(1, 1, 1, 1), _drawer.zerosGuid, 0);
        _drawer.DrawLine(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Color(1, 1, 1, 1), kept, 0);

        // The two Drawn calls differ although nothing is queued between them: the first shows both
        // lines and drops the list under zerosGuid, the second shows what is retained under the
        // other identity.
        Assert.Equal(2, Drawn().Length);
        Assert.Single(Drawn());
    }

    [Fact]
    public void A_cube_bound_is_the_object_box_just_outside_its_scale()
    {
        var box = Node("Box");
        box.transform.position = new Vector3(1, 2, 3);
        box.transform.localScale = new Vector3(2, 2, 2);
        var id = StandIn.NewGuid();

        _drawer.DrawCubeBound(box.transform, id, 0);
        var item = Assert.Single(Drawn());

        Assert.Same(_drawer.semiTransMatGreen, item.material);
        // The scale grows from 2 to 2.005, so each face lies 0.0025 outside the box and does not
        // coincide with the box's own.
        Assert.True(Near(item.matrix, MathEx.TRS(new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2.005f))));
        _drawer.ClearCubeBound(id, 0);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Destroying_the_component_clears_the_instance()
    {
        Assert.Same(_drawer, DrawUtility.instance);
        Engine.Scenes.Objects.DestroyImmediate(_drawer.sceneObject);
        Assert.Null(DrawUtility.instance);
    }

    /// <summary>
    /// Compares element by element, since matrices built along different paths differ by rounding.
    /// The tolerance of 0.0001 is far below the 0.005 margins under test, so a bound without its
    /// margin would not pass.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (MathF.Abs(a[row, column] - b[row, column]) > 1e-4f)
                    return false;
            }
        }
        return true;
    }
}
