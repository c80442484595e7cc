namespace Client.UI.Editor;

/// <summary>The six reference lines of a rectangle on the screen: 0 to 2 horizontal, 3 to 5 vertical.</summary>
public enum eAlignCheckRect
{
    kBottom = 0,
    kStart = 0,
    kHorizontalMiddle = 1,
    kTop = 2,
    kLeft = 3,
    kVerticalMiddle = 4,
    kRight = 5,
    Count = 6,
}

/// <summary>The four edges of an outline, which its lines are named after.</summary>
public enum eAlignEdge
{
    kLeft = 0,
    kTop = 1,
    kRight = 2,
    kBottom = 3,
}
