/*
 * Pins the UI's pure calculations and lookups with tables of inputs and results, calling static
 * methods of the client without a world, a host or a factory. Many tables also hold values outside
 * the normal range, since the fallback for those is part of the rule. The numbers are meant to be
 * exact: a changed constant or rounding shows up here first.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.UI;

namespace Client.Tests.Ui;

/// <summary>The in-world UI's rules that need no scene: scale, alignment, names, grid counts, stick and drag numbers.</summary>
public class UiRulesTests
{
    /// <summary>
    /// 2400 by 1080 is wider than 2:1, so 1080 / 1000 = 1.08; 1920 by 1080 is not, so 1920 / 2000 =
    /// 0.96. At exactly 2:1 both formulas give 1, so the scale doesn't jump there.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1.08f)]
    [InlineData(1920, 1080, 0.96f)]
    [InlineData(1080, 2400, 0.54f)]
    [InlineData(2000, 1000, 1f)] // exactly 2:1 counts by width
    public void The_screen_scale_is_height_over_1000_beyond_two_to_one_else_width_over_2000(float width, float height, float scale) =>
        Assert.Equal(scale, UiUpdateManager.ScaleFor(width, height), 5);

    /// <summary>
    /// Both values run from 1 to 3, top to bottom and left to right. If either is outside that
    /// range the whole result is the centre: (0, 3) doesn't keep its right column.
    /// </summary>
    [Theory]
    [InlineData(3, 3, TextAnchor.LowerRight)]
    [InlineData(2, 2, TextAnchor.MiddleCenter)]
    [InlineData(1, 1, TextAnchor.UpperLeft)]
    [InlineData(1, 3, TextAnchor.UpperRight)]
    [InlineData(3, 1, TextAnchor.LowerLeft)]
    [InlineData(0, 3, TextAnchor.MiddleCenter)]
    [InlineData(2, 4, TextAnchor.MiddleCenter)]
    public void The_first_alignment_picks_the_row_and_the_second_the_column(int row, int column, TextAnchor anchor) =>
        Assert.Equal(anchor, UiManager.getTextAlignment(row, column));

    /// <summary>
    /// An unknown shape, such as 7, falls back to the square.
    /// </summary>
    [Theory]
    [InlineData(0, "Square")]
    [InlineData(1, "Circle")]
    [InlineData(2, "EquilateralTriangle")]
    [InlineData(3, "RightTriangle")]
    [InlineData(7, "Square")]
    public void Figure_shapes_name_their_sprite(int shape, string name) => Assert.Equal(name, UiManager.getUiFigureSpriteName(shape));

    [Theory]
    [InlineData(2, "Font/DFPGB_Y9")]
    [InlineData(3, "Font/HYLingXinTiJ")]
    [InlineData(4, "Font/LanTingHei SC")]
    [InlineData(5, "Font/MFFangHei")]
    [InlineData(0, null)]
    [InlineData(1, null)]
    public void Font_kinds_load_by_path_and_the_rest_use_the_default(int kind, string? path) =>
        Assert.Equal(path, UiManager.FontPath((eFontType)kind));

    /// <summary>
    /// Y grows upwards in the result, so it is negated. Anchor 9 adds the full size: 10 + 100 = 110
    /// and -(20 + 50) = -70; anchor 5 adds half: 60 and -45. Anchor 0 acts as the top left. For 12
    /// the y value comes back unchanged, not even negated.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 20, 100, 50, 110, -70)]
    [InlineData(0, 10, 20, 100, 50, 10, -20)]
    [InlineData(5, 10, 20, 100, 50, 60, -45)]
    [InlineData(3, 10, 20, 100, 50, 110, -20)]
    [InlineData(12, 10, 20, 100, 50, 110, 20)] // y only counts for 0 to 9; x follows the remainder for any value
    public void Positions_by_alignment_count_from_the_top_left(int anchor, float x, float y, float w, float h, float ex, float ey) =>
        Assert.Equal(new Vector3(ex, ey, 0), UiManager.transformPostionByAlignment(anchor, new Vector3(x, y, 0), new Vector2(w, h)));

    /// <summary>
    /// The last cell in a line needs no spacing after it: (210 + 10) / (100 + 10) = 2 cells, so 4
    /// children take 2 lines. A started line counts in full: 7 children at two per line make 4.
    /// </summary>
    [Theory]
    [InlineData(7, 250, 100, 0, 4)]   // two per row
    [InlineData(7, 1000, 100, 0, 1)]
    [InlineData(4, 210, 100, 10, 2)]  // 100 + 10 + 100 fits with its spacing
    [InlineData(7, 250, 0, 0, 7)]     // no cell width: one per row, no division by zero
    [InlineData(0, 250, 100, 0, 0)]
    public void A_grid_holds_as_many_per_line_as_fit(int children, float room, float cell, float spacing, int lines) =>
        Assert.Equal(lines, UiManager.Lines(children, room, cell, spacing));

    /// <summary>
    /// Types without a kind of their own give 0, those outside the UI range included.
    /// </summary>
    [Theory]
    [InlineData(321, 5)]
    [InlineData(322, 4)]
    [InlineData(323, 6)]
    [InlineData(324, 0)]
    [InlineData(325, 0)]
    [InlineData(326, 8)]
    [InlineData(327, 0)]
    [InlineData(328, 3)]
    [InlineData(329, 0)] // popups take no part in the mouse arbitration
    [InlineData(330, 2)]
    [InlineData(331, 1)]
    [InlineData(332, 7)]
    [InlineData(1, 0)]
    public void Engine_ui_types_map_to_the_client_kinds(int type, int kind) =>
        Assert.Equal(kind, (int)SandboxRectTransform.TypeOf((eSandboxType)type));

    /// <summary>
    /// Left is negative and down is positive. Because pi is taken as 3.1415, straight down comes
    /// out slightly above 180: pi * 180 / 3.1415 = 180.0053.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90.0026627f)]
    [InlineData(0, -1, 180.0053253f)]
    [InlineData(-1, 0, -90.0026627f)]
    [InlineData(0, 1, 0f)]
    public void The_drag_angle_counts_from_straight_up_with_pi_as_3_1415(float h, float v, float degrees) =>
        Assert.Equal(degrees, Joystick.DragAngle(h, v), 4);

    [Theory]
    [InlineData(TouchPhase.Began, 0)]
    [InlineData(TouchPhase.Moved, 1)]
    [InlineData(TouchPhase.Stationary, 2)]
    [InlineData(TouchPhase.Ended, 3)]
    [InlineData(TouchPhase.Canceled, 3)]
    public void Touch_phases_go_to_the_engine_with_cancelled_as_ended(TouchPhase phase, int code) =>
        Assert.Equal(code, UiTouchManager.PhaseCode(phase));

    /// <summary>
    /// No square root is taken: (3 * 3 + 4 * 4) / 0.5 = 50, where the plain speed would be 10.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.5f, 50f)]
    [InlineData(3, 4, 0f, 0f)]    // two drag events in one frame: 0, not infinity
    [InlineData(0, 0, 0f, 0f)]    // and not NaN
    public void The_drag_speed_is_squared_pixels_per_second(float dx, float dy, float seconds, float speed) =>
        Assert.Equal(speed, UiPanelRect.DragSpeed(new Vector2(dx, dy), seconds));

    /// <summary>
    /// -10 is read as 350, so it equals 350 but not 10: the sign is not simply dropped.
    /// </summary>
    [Theory]
    [InlineData(350, 0, 0, -10, 0, 0, true)]
    [InlineData(10, 20, 30, 10, 20, 30, true)]
    [InlineData(10, 0, 0, -10, 0, 0, false)]
    public void Rotations_compare_with_negative_angles_counted_from_360(float ax, float ay, float az, float bx, float by, float bz, bool equal) =>
        Assert.Equal(equal, UiWidgetPanel.rotationEquals(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
}
