using System.Numerics;

namespace Client.UI.Editor;

/// <summary>
/// One widget, or a group of widgets, on the screen: its upright bounds as four corners (bottom-left,
/// top-left, top-right, bottom-right) and as eight points (corners and edge middles), in pixels with the origin
/// bottom-left. A copy shares the arrays and the list, so they are never written after construction.
/// </summary>
public struct UiScreenInfo
{
    private readonly Vector3[] _fourBoundsCorners;
    private readonly Vector3[] _eightBoundsCorners;

    public float screenWidth;
    public float screenHeight;
    public List<SceneObject>? UiSceneObjects;

    public UiScreenInfo(SceneObject obj)
        : this(AlignLineUtility.getScreenBounds(Required(obj)), [obj])
    {
    }

    public UiScreenInfo(List<SceneObject> objects)
        : this(Corners(AlignLineUtility.calcMultiSelectBounds(objects)), [.. objects])
    {
    }

    private UiScreenInfo(Vector3[] four, List<SceneObject> objects)
    {
        _fourBoundsCorners = four;
        _eightBoundsCorners = AlignLineUtility.convertFourToEightCorners(four);
        screenWidth = four[2].X - four[0].X;
        screenHeight = four[2].Y - four[0].Y;
        UiSceneObjects = objects;
    }

    public readonly Vector3[] FourBoundsCorners => _fourBoundsCorners;

    public readonly Vector3[] EightBoundsCorners => _eightBoundsCorners;

    public readonly float leftX => (_fourBoundsCorners[0].X + _fourBoundsCorners[1].X) / 2;
    public readonly float rightX => (_fourBoundsCorners[2].X + _fourBoundsCorners[3].X) / 2;
    public readonly float middleX => (_fourBoundsCorners[1].X + _fourBoundsCorners[2].X) / 2;
    public readonly float bottomY => (_fourBoundsCorners[0].Y + _fourBoundsCorners[3].Y) / 2;
    public readonly float topY => (_fourBoundsCorners[1].Y + _fourBoundsCorners[2].Y) / 2;
    public readonly float middleY => (_fourBoundsCorners[0].Y + _fourBoundsCorners[1].Y) / 2;

    public readonly bool containUi(SceneObject obj) => UiSceneObjects is { } objects && objects.Contains(obj);

    private static RectTransform Required(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The UI object '{obj.name}' has no rectangle to measure on the screen.");

    private static Vector3[] Corners(Rect r) =>
        [new(r.x, r.y, 0), new(r.x, r.y + r.height, 0), new(r.x + r.width, r.y + r.height, 0), new(r.x + r.width, r.y, 0)];
}
