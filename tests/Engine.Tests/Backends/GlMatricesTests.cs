/*
 * Checks the two conversions that carry the engine's row-vector matrices with 0 to 1 depth over to
 * OpenGL: ToGlClip for the clip range, ToNative for the element layout. Each test sends a point
 * through the engine's own matrix and through the converted one, and compares the results.
 */
using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class GlMatricesTests
{
    [Theory]
    [InlineData(0f, 0f, 0.3f, -1f)]    // near plane -> GL's -1
    [InlineData(0f, 0f, 100f, 1f)]     // far plane -> +1
    [InlineData(2f, -1f, 10f, float.NaN)]
    public void Gl_clip_keeps_x_and_y_and_maps_depth_from_0_1_to_minus_1_1(float x, float y, float z, float expectedDepth)
    {
        var projection = Camera.Perspective(60f, 1.5f, 0.3f, 100f);
        var ours = Vector4.Transform(new Vector4(x, y, z, 1), projection);
        var gl = Vector4.Transform(new Vector4(x, y, z, 1), GlMatrices.ToGlClip(projection));

        Assert.Equal(ours.X / ours.W, gl.X / gl.W, 5);
        Assert.Equal(ours.Y / ours.W, gl.Y / gl.W, 5);
        // Depth d becomes 2d - 1, so 0 gives -1 and 1 gives 1. A row with NaN has no fixed depth
        // to expect and relies on this relation alone.
        Assert.Equal(2 * ours.Z / ours.W - 1, gl.Z / gl.W, 4);
        if (!float.IsNaN(expectedDepth)) Assert.Equal(expectedDepth, gl.Z / gl.W, 4);
    }

    [Fact]
    public void Native_form_multiplied_as_column_vectors_gives_our_row_vector_result()
    {
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f) * Matrix4x4.CreateTranslation(5, -6, 7);
        var p = new Vector4(1.5f, -2f, 0.25f, 1f);
        // A row vector times m equals m's transpose times a column, so the translation 5 in m's
        // fourth row must turn up at g[0, 3], where p.W = 1 picks it up.
        var g = GlMatrices.ToNative(m);
        // GL: result[r] = sum over c of G(r, c) · p[c]
        float Row(int r) => g[r, 0] * p.X + g[r, 1] * p.Y + g[r, 2] * p.Z + g[r, 3] * p.W;

        var expected = Vector4.Transform(p, m);
        Assert.Equal(expected.X, Row(0), 4);
        Assert.Equal(expected.Y, Row(1), 4);
        Assert.Equal(expected.Z, Row(2), 4);
        Assert.Equal(expected.W, Row(3), 4);
    }
}
