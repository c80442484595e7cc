/*
 * Checks that the brush marker makes a shape object when it is first shown, keeps it for later,
 * shows only the chosen shape and scales it. Each test sets shapeType and then calls Show with the
 * marker as parent; only after that does ShapeObject return the shape and SetSize have something
 * to scale. Materials are compared with the built-in ones by reference, to see that they are
 * copies, and by name, to see which one was copied.
 */
using System.Numerics;
using Tessarel;

namespace Client.Tests.Terrain.Editing;

/// <summary>The brush marker's objects, materials and scales; what they draw is the materials' business.</summary>
public sealed class BrushShapeRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _marker = new("brushShape");
    private readonly BrushShapeRenderer _brush;

    public BrushShapeRendererTests()
    {
        _brush = _marker.AddComponent<BrushShapeRenderer>();
    }

    public void Dispose()
    {
        Engine.Scenes.Objects.DestroyImmediate(_marker);
        _host.Dispose();
    }

    private static Material Shared(string path) => BuiltinResources.Load<Material>(path)!;

    /// <summary>
    /// Reads the instance the renderer holds, which the tests need for comparing by reference.
    /// </summary>
    private static Material MaterialOf(SceneObject shape) => shape.GetComponent<MeshRenderer>()!.sharedMaterial!;

    [Fact]
    public void The_cube_comes_first_with_its_outline_then_the_sphere_replaces_it_and_nothing_is_made_twice()
    {
        _brush.shapeType = eBrushShape.kCube;
        _brush.Show(_marker.transform);

        var cube = _brush.ShapeObject(eBrushShape.kCube)!;
        var outline = _brush.cubeOutline!;
        Assert.True(cube.activeSelf);
        // Shapes not chosen so far must not exist at all, rather than exist hidden.
        Assert.Null(_brush.ShapeObject(eBrushShape.kSphere));
        Assert.Null(_brush.ShapeObject(eBrushShape.kCylinder));
        Assert.Same(_marker.transform, cube.transform.parent);
        Assert.Same(cube.transform, outline.transform.parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (cube.transform.localPosition, cube.transform.localRotation));
        // Meshes, unlike materials, are shared: the shape uses the very instance Load returns.
        Assert.Same(BuiltinResources.Load<Mesh>(BuiltinResources.Box), cube.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(_brush.material, MaterialOf(cube));
        Assert.NotSame(Shared("Materials/BrushShape"), _brush.material); // a copy the tools may change
        Assert.NotSame(Shared("Materials/CubeWireframe"), MaterialOf(outline));
        Assert.Equal(Shared("Materials/CubeWireframe").name, MaterialOf(outline).name);

        _brush.shapeType = eBrushShape.kSphere;
        _brush.Show(_marker.transform);

        var sphere = _brush.ShapeObject(eBrushShape.kSphere)!;
        Assert.True(sphere.activeSelf);
        Assert.False(cube.activeSelf);
        Assert.Same(BuiltinResources.Load<Mesh>(BuiltinResources.Sphere), sphere.GetComponent<MeshFilter>()!.sharedMesh);
        // The sphere has a rim material of its own, so changes the tools make to the brush's
        // material do not reach it.
        Assert.NotSame(_brush.material, MaterialOf(sphere));
        Assert.Equal(Shared("Materials/BrushShapeRim").name, MaterialOf(sphere).name);

        _brush.shapeType = eBrushShape.kCube;
        _brush.Show(_marker.transform);
        Assert.Same(cube, _brush.ShapeObject(eBrushShape.kCube));
        // Counting children catches a duplicate that the reference check above would miss, such as
        // a second outline under the same cube.
        Assert.Equal((2, 1), (_marker.transform.childCount, cube.transform.childCount)); // two shapes, one outline
        Assert.Equal((true, false), (cube.activeSelf, sphere.activeSelf));
    }

    /// <summary>
    /// All rows use SetSize(4, 10). The sphere takes the first number on every axis and ignores the
    /// second, the cube takes the second as its height, and the cylinder's y scale comes out as 2,
    /// neither number as given.
    /// </summary>
    [Theory]
    [InlineData(eBrushShape.kSphere, 4, 4, 4)]
    [InlineData(eBrushShape.kCube, 4, 10, 4)]
    [InlineData(eBrushShape.kCylinder, 4, 2, 4)]
    public void Sizes_scale_the_current_shape(eBrushShape shape, float x, float y, float z)
    {
        _brush.shapeType = shape;
        _brush.Show(_marker.transform);

        _brush.SetSize(4, 10);

        Assert.Equal(new Vector3(x, y, z), _brush.ShapeObject(shape)!.transform.localScale);
    }

    [Fact]
    public void A_shape_number_out_of_range_makes_nothing_and_hides_every_shape()
    {
        _brush.shapeType = eBrushShape.kCylinder;
        _brush.Show(_marker.transform);
        // kNumber is no drawable shape. Showing the cylinder first gives Show something to hide
        // and SetSize something it must leave at scale one.
        _brush.shapeType = eBrushShape.kNumber;

        _brush.Show(_marker.transform);
        _brush.SetSize(4, 10);

        Assert.False(_brush.ShapeObject(eBrushShape.kCylinder)!.activeSelf);
        Assert.Equal(Vector3.One, _brush.ShapeObject(eBrushShape.kCylinder)!.transform.localScale);
        Assert.Equal(1, _marker.transform.childCount);
    }
}
