using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>The six axis views of the view cube, with the captions and rotations of their four neighbour buttons.</summary>
public sealed partial class OrientationGizmo
{
    public const int ViewportWidth = 190;
    public const int ViewportHeight = 145;

    public const string Top = "Top";
    public const string Bottom = "Bottom";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Front = "Front";
    public const string Back = "Back";

    public enum View { Other = 0, Top = 1, Bottom = 2, Left = 3, Right = 4, Front = 5, Back = 6 }

    public readonly record struct OrientationData(Quaternion Orientation, string[] ButtonCaptions, Quaternion[] ButtonOrientations);

    /// <summary>The camera rotations of the six views: the camera looks along the named axis's opposite for Top and Bottom, along it for the rest.</summary>
    public static class O
    {
        public static readonly Quaternion Top = MathEx.Euler(-90, -180, 0);
        public static readonly Quaternion Bottom = MathEx.Euler(90, -180, 0);
        public static readonly Quaternion Left = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        public static readonly Quaternion Right = MathEx.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        public static readonly Quaternion Front = MathEx.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        public static readonly Quaternion Back = MathEx.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
    }

    /// <summary>The views in the order they are matched; a later match wins.</summary>
    public readonly List<(View View, OrientationData Data)> orientationMap =
    [
        (View.Bottom, new(O.Bottom, [Back, Right, Front, Left], [O.Front, O.Left, O.Back, O.Right])),
        (View.Top, new(O.Top, [Front, Right, Back, Left], [O.Back, O.Left, O.Front, O.Right])),
        (View.Right, new(O.Right, [Top, Front, Bottom, Back], [O.Bottom, O.Back, O.Top, O.Front])),
        (View.Left, new(O.Left, [Top, Back, Bottom, Front], [O.Bottom, O.Front, O.Top, O.Back])),
        (View.Back, new(O.Back, [Top, Right, Bottom, Left], [O.Bottom, O.Left, O.Top, O.Right])),
        (View.Front, new(O.Front, [Top, Left, Bottom, Right], [O.Bottom, O.Right, O.Top, O.Left])),
    ];

    /// <summary>The face normals of the cube in the order they are tried, with the view each one asks for.</summary>
    private static readonly (Vector3 Normal, Quaternion Request)[] s_faces =
    [
        (Vector3.UnitY, O.Bottom), (-Vector3.UnitY, O.Top), (Vector3.UnitX, O.Right),
        (-Vector3.UnitX, O.Left), (Vector3.UnitZ, O.Back), (-Vector3.UnitZ, O.Front),
    ];

    public static bool AlmostEqual(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    public static bool AlmostEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 0.0001f;

    /// <summary>Equal within the tolerance component for component, or equal to the other's negation (the same rotation).</summary>
    public static bool AlmostEqual(Quaternion a, Quaternion b, float tolerance) =>
        Within(a, b, tolerance) || Within(a, Quaternion.Negate(b), tolerance);

    public static void Log(string message) => Engine.Log.Info(message);

    /// <summary>The view a click on the face with this local normal asks for; null for an edge or corner.</summary>
    public static Quaternion? FaceRequest(Vector3 localNormal)
    {
        foreach (var (normal, request) in s_faces)
        {
            if (AlmostEqual(localNormal, normal))
                return request;
        }
        return null;
    }

    private static bool Within(Quaternion a, Quaternion b, float tolerance) =>
        AlmostEqual(a.X, b.X, tolerance) && AlmostEqual(a.Y, b.Y, tolerance) && AlmostEqual(a.Z, b.Z, tolerance) && AlmostEqual(a.W, b.W, tolerance);
}
