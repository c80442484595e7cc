namespace Tessarel;

/// <summary>The brush's shape; the library takes it by number.</summary>
public enum eBrushShape
{
    kSphere = 0,
    kCube = 1,
    kCylinder = 2,
    kNumber = 3,
}
