using System.Numerics;

namespace Tessarel;

/// <summary>
/// The brush marker at the brush's hit point: one primitive per shape, made the first time that shape is shown
/// and kept, with only the current one active. The cube's own material is the marker material; the sphere and
/// the cylinder draw as rims, and the cube gets a wireframe outline.
/// </summary>
public sealed class BrushShapeRenderer : Behaviour
{
    /// <summary>The engine's primitive of each shape, by the shape's number.</summary>
    private static readonly string[] s_primitiveType = [BuiltinResources.Sphere, BuiltinResources.Box, BuiltinResources.Cylinder];

    private readonly SceneObject?[] _shapeObjects = new SceneObject?[(int)eBrushShape.kNumber];
    private Material? _material;
    private SceneObject? _cubeOutline;

    public eBrushShape shapeType { get; set; }

    /// <summary>The marker's own copy of the marker material, once a shape has been shown.</summary>
    public Material? material => _material;

    /// <summary>The object of a shape, or none while that shape has not been shown.</summary>
    public SceneObject? ShapeObject(eBrushShape shape) => IsShape(shape) ? _shapeObjects[(int)shape] : null;

    public SceneObject? cubeOutline => _cubeOutline;

    /// <summary>Makes the current shape's object when it is missing and shows only that one; the marker keeps its orientation.</summary>
    public void Show(Transform target)
    {
        MakeMarker();
        for (var i = 0; i < _shapeObjects.Length; i++)
            _shapeObjects[i]?.SetActive(i == (int)shapeType);
    }

    /// <summary>Scales the current shape: <paramref name="size"/> across, the cube <paramref name="height"/> tall, the cylinder half the size.</summary>
    public void SetSize(float size, float height)
    {
        if (ShapeObject(shapeType) is not { } shape)
            return;
        shape.transform.localScale = shapeType switch
        {
            eBrushShape.kSphere => new Vector3(size),
            eBrushShape.kCube => new Vector3(size, height, size),
            _ => new Vector3(size, size * 0.5f, size), // the engine's cylinder is two units tall
        };
    }

    private void MakeMarker()
    {
        _material ??= CopyOf(VolumeMaterials.BrushShape);
        if (!IsShape(shapeType) || _shapeObjects[(int)shapeType] is not null)
            return;
        var cube = shapeType == eBrushShape.kCube;
        var shape = Primitive(shapeType.ToString(), s_primitiveType[(int)shapeType], transform, cube ? _material : CopyOf(VolumeMaterials.BrushShapeRim));
        if (cube && _cubeOutline is null)
            _cubeOutline = Primitive("CubeOutline", BuiltinResources.Box, shape.transform, CopyOf(VolumeMaterials.CubeWireframe));
        shape.SetActive(false);
        _shapeObjects[(int)shapeType] = shape;
    }

    private static SceneObject Primitive(string name, string meshPath, Transform parent, Material material)
    {
        var primitive = new SceneObject(name);
        primitive.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(meshPath);
        primitive.AddComponent<MeshRenderer>().sharedMaterial = material;
        primitive.transform.SetParent(parent, false);
        primitive.transform.localPosition = Vector3.Zero;
        primitive.transform.localRotation = Quaternion.Identity;
        return primitive;
    }

    private static Material CopyOf(string path)
    {
        VolumeMaterials.Register();
        return new(BuiltinResources.Load<Material>(path) ?? throw new InvalidOperationException($"The brush marker material '{path}' is not among the resources."));
    }

    private static bool IsShape(eBrushShape shape) => shape is >= eBrushShape.kSphere and < eBrushShape.kNumber;
}
