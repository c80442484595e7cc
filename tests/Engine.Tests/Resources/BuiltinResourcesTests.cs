/*
 * Checks the built-in resource store: lookup by path and type, listing by folder, the geometry of
 * the primitive meshes, and templates made by registered builders. Loaded assets are shared
 * instances, whereas a registered scene object is built once and handed out as copies. The
 * geometry test runs over each primitive and guards the winding that decides which side of a
 * triangle is its front.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Resources;

public sealed class BuiltinResourcesTests : RenderTest
{
    [Fact]
    public void Missing_paths_and_wrong_types_give_null_and_assets_are_shared()
    {
        Assert.Null(BuiltinResources.Load<Mesh>("Models/Nothing"));
        // A path that exists but holds another type gives null, the same as a missing path, and
        // not a cast error.
        Assert.Null(BuiltinResources.Load<Material>(BuiltinResources.Box));
        // Outer slashes and lower-case spelling still reach the very instance that the constant
        // names.
        Assert.Same(BuiltinResources.Load<Mesh>("/models/primitive_box/"), BuiltinResources.Load<Mesh>(BuiltinResources.Box));
        Assert.Equal("Standard", BuiltinResources.Load<Material>(BuiltinResources.DefaultMaterial)!.shader.name);
    }

    [Fact]
    public void Load_all_takes_every_matching_resource_in_the_folder()
    {
        var models = BuiltinResources.LoadAll<Mesh>("Models");
        Assert.Equal(["Box", "Capsule", "Cylinder", "Plane", "Quad", "Sphere"], models.Select(m => m.name));
        Assert.Empty(BuiltinResources.LoadAll<Material>("Models"));
        // "Mod" is only the beginning of a folder name; a folder matches by its whole name, so
        // nothing is found.
        Assert.Empty(BuiltinResources.LoadAll<Mesh>("Mod"));
    }

    [Theory]
    [InlineData(BuiltinResources.Box, 1f, 1f)]
    [InlineData(BuiltinResources.Sphere, 1f, 1f)]
    [InlineData(BuiltinResources.Cylinder, 1f, 2f)]
    [InlineData(BuiltinResources.Capsule, 1f, 2f)]
    [InlineData(BuiltinResources.Plane, 10f, 0f)]
    [InlineData(BuiltinResources.Quad, 1f, 1f)]
    public void Primitives_have_their_size_and_front_faces_wound_clockwise_towards_their_normals(string path, float width, float height)
    {
        var mesh = BuiltinResources.Load<Mesh>(path)!;
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;

        Assert.Equal(width, mesh.bounds.size.X, 3);
        Assert.Equal(height, mesh.bounds.size.Y, 3);
        Assert.Equal(v.Length, mesh.uv.Length);
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges must point the same way as the normals. For
            // (0,0,0), (0,1,0), (1,0,0) it is (0,0,-1), so that order is right only for normals
            // facing -Z; swapping two corners flips the sign.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle without area has no direction, and its zero dot product would fail the
            // strict comparison below.
            if (face.LengthSquared() < 1e-12f) continue; // pole triangles of the round shapes
            var vertexNormals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{path}: triangle {i / 3} faces away from its normals.");
        }
    }

    [Fact]
    public void Templates_load_as_separate_copies_of_what_the_builder_made()
    {
        var built = 0;
        // The counter is captured by the builder, so it shows how often the builder really ran
        // across both loads.
        BuiltinResources.Register("Prefabs/Test_Lamp", () =>
        {
            built++;
            var lamp = new SceneObject("Lamp");
            lamp.AddComponent<Light>().range = 4f;
            return lamp;
        });

        var first = BuiltinResources.Load<SceneObject>("Prefabs/Test_Lamp")!;
        var second = BuiltinResources.Load<SceneObject>("Prefabs/Test_Lamp")!;
        // Changing one copy must not reach the other or the template behind them: the second light
        // still has the builder's range of 4.
        first.GetComponent<Light>()!.range = 9f;

        Assert.Equal(1, built);
        Assert.NotSame(first, second);
        Assert.True(second.activeSelf);
        Assert.Equal(4f, second.GetComponent<Light>()!.range);
        Assert.Null(BuiltinResources.Load<Mesh>("Prefabs/Test_Lamp"));
    }
}
