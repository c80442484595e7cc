using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A copy's culling, tested in the mesh's own space, against what it means in the world: a face is left out when
/// the viewer stands behind its placed plane (in front, for front culling) by more than the margin, and a face with
/// no area placed is always left out.
/// </summary>
public class PlacedCullingTests
{
    public static TheoryData<string, Matrix4x4> Placements() => new()
    {
        { "as it is", Matrix4x4.Identity },
        { "moved", Matrix4x4.CreateTranslation(3, -2, 5) },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.9f) * Matrix4x4.CreateTranslation(-1, 4, 2) },
        { "scaled evenly", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateTranslation(0, 1, 0) },
        { "stretched along y and turned", Matrix4x4.CreateScale(0.3f, 4f, 1.2f) * Matrix4x4.CreateRotationY(0.9f) },
        { "mirrored in x", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2, 0, -3) },
        { "mirrored in two axes and sheared", new Matrix4x4(-1, 0.4f, 0, 0, 0, -2, 0, 0, 0.3f, 0, 1.5f, 0, 1, 2, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_face_is_left_out_exactly_when_the_viewer_stands_past_its_placed_plane_by_the_margin(string placement, Matrix4x4 matrix)
    {
        // A fixed seed: a string's hash changes from run to run, and a failure must come back when run again.
        var random = new Random(1729);
        var (positions, indices) = RandomTriangles(random, 200);
        var faces = FacePlanes.Of(positions, indices);
        var (checkedFaces, leftOut) = (0, 0);
        foreach (var cull in new[] { CullMode.Back, CullMode.Front })
        foreach (var margin in new[] { 0f, 1e-3f, 0.5f })
        for (var v = 0; v < 20; v++)
        {
            var culling = new CopyCulling(cull, RandomPoint(random, 8f), margin);
            var test = new PlacedCulling(in culling, in matrix);
            for (var t = 0; t < faces.Length; t++)
            {
                var (a, b, c) = (Placed(positions[indices[3 * t]], matrix), Placed(positions[indices[3 * t + 1]], matrix), Placed(positions[indices[3 * t + 2]], matrix));
                var facing = Vector3.Cross(b - a, c - a);
                var distance = Vector3.Dot(Vector3.Normalize(facing), culling.viewer - a);
                // Right at the margin either answer stands: the GL decides those faces.
                if (MathF.Abs(MathF.Abs(distance) - margin) < 1e-3f) continue;
                var expected = cull == CullMode.Back ? distance < -margin : distance > margin;
                Assert.True(expected == test.TurnsAway(faces[t]), $"{placement}, {cull} culling, margin {margin}, face {t}: {distance} from the viewer");
                checkedFaces++;
                leftOut += expected ? 1 : 0;
            }
        }
        // The draws cover both answers many times over.
        Assert.InRange(leftOut, checkedFaces / 4, checkedFaces * 3 / 4);
    }

    [Fact]
    public void Faces_with_no_area_are_left_out_unless_culling_is_off()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(2, 0, 0), new(0, 0, 1)];
        // A true triangle in the xy plane, one whose corners lie on a line, one standing in the xz plane.
        int[] indices = [0, 1, 2, 0, 1, 3, 0, 4, 1];
        var faces = FacePlanes.Of(positions, indices);
        var viewer = new Vector3(0.2f, 0.2f, 5f);
        var flattenZ = Matrix4x4.CreateScale(1f, 1f, 0f);
        var back = new CopyCulling(CullMode.Back, viewer, 1e-3f);

        // Placed as it is, the true triangle faces the viewer; the line is never drawn.
        var asItIs = new PlacedCulling(in back, Matrix4x4.Identity);
        Assert.Equal(new[] { false, true }, new[] { asItIs.TurnsAway(faces[0]), asItIs.TurnsAway(faces[1]) });
        // Flattened along z, the standing triangle has no area left; the one lying in the xy plane keeps its own.
        var flat = new PlacedCulling(in back, in flattenZ);
        Assert.Equal(new[] { false, true, true }, faces.Select(face => flat.TurnsAway(face)).ToArray());
        var off = new PlacedCulling(CopyCulling.None, in flattenZ);
        Assert.All(faces, face => Assert.False(off.TurnsAway(face)));
    }

    private static Vector3 Placed(Vector3 position, in Matrix4x4 matrix) => Vector3.Transform(position, matrix);

    private static (Vector3[] positions, int[] indices) RandomTriangles(Random random, int count)
    {
        var positions = new Vector3[count * 3];
        for (var i = 0; i < positions.Length; i++) positions[i] = RandomPoint(random, 2f);
        return (positions, [.. Enumerable.Range(0, positions.Length)]);
    }

    private static Vector3 RandomPoint(Random random, float reach) =>
        new((random.NextSingle() * 2 - 1) * reach, (random.NextSingle() * 2 - 1) * reach, (random.NextSingle() * 2 - 1) * reach);
}
