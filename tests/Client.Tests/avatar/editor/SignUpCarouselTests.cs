/*
 * Drives an AvatarFisrtLoginDragMove on a headless host, with a bare scene object as the camera it
 * moves and a list that records the places its focus callback reports. Swipes go through mouse
 * positions and the drag handlers, steps through MoveByDir, and snapping through CalLimitDest
 * alone. A move reports once when it starts and again on arrival, so the full record is compared
 * after Arrive.
 */
using System.Numerics;
using Client.Avatar.Editor;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>The first-login carousel: swipes longer than 100 pixels move one place, and the strip's two ends join into a ring.</summary>
public sealed class SignUpCarouselTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly AvatarFisrtLoginDragMove _carousel;
    private readonly SceneObject _camera = new("StageCamera");
    private readonly List<int> _reported = [];

    public SignUpCarouselTests()
    {
        _carousel = new SceneObject("Carousel").AddComponent<AvatarFisrtLoginDragMove>();
        _carousel.m_ObjToMove = _camera;
        _carousel.SetFocusChangeCallback(_reported.Add);
    }

    public void Dispose() => _headless.Dispose();

    private void Arrive()
    {
        // The bound of 600 frames turns a move that does not end into a failed assertion instead
        // of a hang.
        for (var frame = 0; frame < 600 && _carousel.isMoving; frame++)
            _headless.RunFrame();
        Assert.False(_carousel.isMoving, $"the camera is still moving at {_camera.transform.localPosition}");
    }

    private void Swipe(float fromX, float toX)
    {
        _headless.input.mousePosition = new Vector2(fromX, 300);
        _headless.RunFrame();
        _carousel.OnDragBegin();
        _headless.input.mousePosition = new Vector2(toX, 300);
        _headless.RunFrame();
        _carousel.OnDragging();
        _carousel.OnDragEnd();
    }

    /// <summary>
    /// The limit is exclusive: 600 to 500 is exactly 100 pixels and reports nothing, while 601 to
    /// 500 is 101 and goes to place 1.
    /// </summary>
    [Theory]
    [InlineData(600, 500, new int[0])]
    [InlineData(601, 500, new[] { 1, 1 })]
    [InlineData(500, 601, new[] { 0, 4 })]
    public void Only_a_swipe_longer_than_100_pixels_moves_one_place(float fromX, float toX, int[] reported)
    {
        Swipe(fromX, toX);
        Arrive();

        Assert.Equal(reported, _reported);
    }

    [Fact]
    public void Left_from_place_0_reports_0_then_4_across_the_end_and_right_from_place_4_reports_4_then_0()
    {
        _camera.transform.localPosition = new Vector3(0, 1, -5);

        // Across the end the first report names the place being left and the second the place
        // reached; inside the strip both name the new place.
        _carousel.MoveByDir(-1);
        Assert.Equal([0], _reported);
        Arrive();
        Assert.Equal([0, 4], _reported);
        Assert.Equal(new Vector3(8, 1, -5), _camera.transform.localPosition);

        _carousel.MoveByDir(1);
        Assert.Equal([0, 4, 4], _reported);
        Arrive();
        Assert.Equal([0, 4, 4, 0], _reported);
        Assert.Equal(new Vector3(0, 1, -5), _camera.transform.localPosition);
    }

    /// <summary>
    /// Places lie 2 units apart, so x = 1 is a tie between 0 and 1, and 9.5 lies past place 4 at x
    /// = 8 and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(9.5f, 0)]
    [InlineData(-1.5f, 4)]
    public void A_destination_snaps_to_the_nearest_place_inside_the_strip_and_the_lower_place_wins_a_tie(float x, int place)
    {
        Assert.Equal(new Vector3(2 * place, 3, 4), _carousel.CalLimitDest(new Vector3(x, 3, 4)));
    }
}
