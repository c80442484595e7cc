/*
 * Compares a mesh that is filled a second time with a new mesh built from the same native node,
 * and checks that a refill of equal size allocates no managed memory. Both tests draw with Shape
 * into one 16 x 16 x 16 volume, take the root node it returns and pass that to MeshConversion.
 * Because the shapes share that volume, the mesh of the first shape must be built before Shape is
 * called for the second.
 */
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Voxel;

/// <summary>A node's engine mesh filled again after its voxels changed, as every sync after the first does.</summary>
public sealed class MeshRefillTests : IDisposable
{
    private readonly uint _volume = TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 15, 15, 15, ":memory:", 32);

    public MeshRefillTests() => TessarelDLL.SetLodRange(_volume, 0, 0);

    public void Dispose() => TessarelDLL.DeleteVolume(_volume);

    /// <summary>
    /// Redraws the whole scene and returns its root node. The floor is laid again on every call,
    /// which removes a ball left by an earlier one; that is why going from ball to floor shrinks
    /// the mesh. Settling comes before the node is returned, so that its mesh matches the voxels
    /// just written.
    /// </summary>
    private uint Shape(string shape)
    {
        TessarelDLL.GenerateFloor(_volume, 2, 4, 3, 6);
        switch (shape)
        {
            case "floor":
                break;
            case "ball on a floor":
                TessarelDLL.AddOrSubtractTerrainVolume(_volume, 8, 9, 8, 3, 5, 1.0f, 0, 2);
                break;
            case "another ball a voxel along":
                TessarelDLL.AddOrSubtractTerrainVolume(_volume, 7, 9, 8, 3, 5, 1.0f, 0, 3);
                break;
            default:
                throw new ArgumentException($"No shape '{shape}'.", nameof(shape));
        }
        Octree.Settle(_volume);
        return TessarelDLL.GetRootOctreeNode(_volume);
    }

    [Theory]
    [InlineData("ball on a floor", "another ball a voxel along", 0)] // as many vertices: written over in place
    [InlineData("ball on a floor", "floor", -1)]
    [InlineData("floor", "ball on a floor", 1)]
    public void A_refilled_mesh_holds_exactly_what_a_fresh_mesh_of_the_new_surface_holds(string first, string second, int growth)
    {
        var refilled = new Mesh();
        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(refilled, Shape(first), false);
        // Kept now because the second build overwrites this mesh and its count.
        var firstCount = refilled.vertexCount;
        var node = Shape(second);
        var fresh = new Mesh();

        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(refilled, node, false);
        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(fresh, node, false);

        // Proves that the row really exercises its case: Math.Sign turns the change in vertex
        // count into -1, 0 or 1 for a smaller, equal or larger surface.
        Assert.Equal(growth, Math.Sign(fresh.vertexCount - firstCount));
        Assert.Equal(fresh.vertices, refilled.vertices);
        Assert.Equal(fresh.normals, refilled.normals);
        Assert.Equal(fresh.colors, refilled.colors);
        Assert.Equal(fresh.uv, refilled.uv);
        Assert.Equal(fresh.uv2, refilled.uv2);
        Assert.Equal(fresh.triangles, refilled.triangles);
        Assert.Equal(1, refilled.subMeshCount);
        Assert.Equal(fresh.bounds, refilled.bounds);
    }

    [Fact]
    public void Refilling_a_mesh_whose_surface_kept_its_size_allocates_nothing()
    {
        var mesh = new Mesh();
        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, Shape("ball on a floor"), false);
        var node = Shape("another ball a voxel along");
        // An unmeasured refill of the same size, so that one-off costs such as first-time
        // compilation of the refill path fall outside the measurement.
        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, node, false);
        var version = mesh.version;

        // The counter covers managed allocations of this thread only, so tests running on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, node, false);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Doing nothing would also allocate nothing; the higher version shows that the mesh was
        // written again.
        Assert.True(mesh.version > version);
    }
}
