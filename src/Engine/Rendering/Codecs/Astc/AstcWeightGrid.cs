namespace Engine.Rendering;

/// <summary>
/// Spreads a weight grid smaller than the block over its texels by bilinear infill in the
/// format's fixed-point steps (1/16 of a grid cell).
/// </summary>
internal static class AstcWeightGrid
{
    /// <param name="grid">Unquantized weights of one plane, row by row, padded by one row and one weight so the
    /// neighbours of the last cell can be read; they always carry zero weight.</param>
    public static int Sample(ReadOnlySpan<int> grid, int gridWidth, int gridHeight, int blockWidth, int blockHeight, int x, int y)
    {
        var ds = (1024 + blockWidth / 2) / (blockWidth - 1);
        var dt = (1024 + blockHeight / 2) / (blockHeight - 1);
        var gs = (ds * x * (gridWidth - 1) + 32) >> 6;
        var gt = (dt * y * (gridHeight - 1) + 32) >> 6;
        int js = gs >> 4, fs = gs & 15, jt = gt >> 4, ft = gt & 15;

        var w11 = (fs * ft + 8) >> 4;
        var w10 = ft - w11;
        var w01 = fs - w11;
        var w00 = 16 - fs - ft + w11;

        var v0 = js + jt * gridWidth;
        return (grid[v0] * w00 + grid[v0 + 1] * w01 + grid[v0 + gridWidth] * w10 + grid[v0 + gridWidth + 1] * w11 + 8) >> 4;
    }
}
