namespace Tessarel;

/// <summary>
/// Two- and three-dimensional simplex noise: smooth, with values from -1 to 1. The lattice gradients come from
/// a fixed shuffle, so every run makes the same noise.
/// </summary>
public static class SimplexNoise
{
    private static readonly float s_f2 = 0.5f * (MathF.Sqrt(3) - 1);
    private static readonly float s_g2 = (3 - MathF.Sqrt(3)) / 6;
    private const float F3 = 1f / 3;
    private const float G3 = 1f / 6;

    // The twelve edge midpoints of a cube; the 2-D noise reads their x and y.
    private static readonly (float X, float Y, float Z)[] s_gradients =
    [
        (1, 1, 0), (-1, 1, 0), (1, -1, 0), (-1, -1, 0),
        (1, 0, 1), (-1, 0, 1), (1, 0, -1), (-1, 0, -1),
        (0, 1, 1), (0, -1, 1), (0, 1, -1), (0, -1, -1),
    ];

    /// <summary>A shuffle of 0…255 written twice, so sums of two lattice indices need no wrapping.</summary>
    private static readonly byte[] s_permutation = Permutation();

    public static float Noise(float x, float y)
    {
        var skew = (x + y) * s_f2;
        var i = (int)MathF.Floor(x + skew);
        var j = (int)MathF.Floor(y + skew);
        var unskew = (i + j) * s_g2;
        var x0 = x - (i - unskew);
        var y0 = y - (j - unskew);
        var (i1, j1) = x0 > y0 ? (1, 0) : (0, 1);
        var ii = i & 255;
        var jj = j & 255;
        var sum = Corner(x0, y0, Gradient(ii + s_permutation[jj]))
            + Corner(x0 - i1 + s_g2, y0 - j1 + s_g2, Gradient(ii + i1 + s_permutation[jj + j1]))
            + Corner(x0 - 1 + 2 * s_g2, y0 - 1 + 2 * s_g2, Gradient(ii + 1 + s_permutation[jj + 1]));
        return Math.Clamp(70 * sum, -1, 1);
    }

    public static float Noise(float x, float y, float z)
    {
        var skew = (x + y + z) * F3;
        var i = (int)MathF.Floor(x + skew);
        var j = (int)MathF.Floor(y + skew);
        var k = (int)MathF.Floor(z + skew);
        var unskew = (i + j + k) * G3;
        var x0 = x - (i - unskew);
        var y0 = y - (j - unskew);
        var z0 = z - (k - unskew);
        var (i1, j1, k1, i2, j2, k2) = SimplexCorners(x0, y0, z0);
        var ii = i & 255;
        var jj = j & 255;
        var kk = k & 255;
        var sum = Corner(x0, y0, z0, Gradient(ii + s_permutation[jj + s_permutation[kk]]))
            + Corner(x0 - i1 + G3, y0 - j1 + G3, z0 - k1 + G3, Gradient(ii + i1 + s_permutation[jj + j1 + s_permutation[kk + k1]]))
            + Corner(x0 - i2 + 2 * G3, y0 - j2 + 2 * G3, z0 - k2 + 2 * G3, Gradient(ii + i2 + s_permutation[jj + j2 + s_permutation[kk + k2]]))
            + Corner(x0 - 1 + 3 * G3, y0 - 1 + 3 * G3, z0 - 1 + 3 * G3, Gradient(ii + 1 + s_permutation[jj + 1 + s_permutation[kk + 1]]));
        return Math.Clamp(32 * sum, -1, 1);
    }

    /// <summary>The second and third corners of the simplex the point lies in, by the order of its coordinates.</summary>
    private static (int, int, int, int, int, int) SimplexCorners(float x, float y, float z) =>
        x >= y
            ? y >= z ? (1, 0, 0, 1, 1, 0) : x >= z ? (1, 0, 0, 1, 0, 1) : (0, 0, 1, 1, 0, 1)
            : y < z ? (0, 0, 1, 0, 1, 1) : x < z ? (0, 1, 0, 0, 1, 1) : (0, 1, 0, 1, 1, 0);

    private static (float X, float Y, float Z) Gradient(int index) => s_gradients[s_permutation[index] % 12];

    private static float Corner(float x, float y, (float X, float Y, float Z) gradient)
    {
        var t = 0.5f - x * x - y * y;
        return t < 0 ? 0 : t * t * t * t * (gradient.X * x + gradient.Y * y);
    }

    private static float Corner(float x, float y, float z, (float X, float Y, float Z) gradient)
    {
        var t = 0.6f - x * x - y * y - z * z;
        return t < 0 ? 0 : t * t * t * t * (gradient.X * x + gradient.Y * y + gradient.Z * z);
    }

    private static byte[] Permutation()
    {
        var shuffle = new byte[256];
        for (var i = 0; i < shuffle.Length; i++)
            shuffle[i] = (byte)i;
        new Random(1).Shuffle(shuffle);
        return [.. shuffle, .. shuffle];
    }
}
