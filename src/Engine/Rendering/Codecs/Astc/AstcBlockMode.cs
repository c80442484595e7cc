namespace Engine.Rendering;

/// <summary>The weight grid a block mode describes: size, plane count and the weights' value range.</summary>
internal readonly record struct AstcBlockMode(int gridWidth, int gridHeight, bool dualPlane, AstcRange weightRange)
{
    public int weightCount => gridWidth * gridHeight * (dualPlane ? 2 : 1);

    /// <summary>Reads the 11-bit block mode; false for the reserved encodings.</summary>
    public static bool TryRead(int mode, out AstcBlockMode result)
    {
        result = default;
        var r = (mode & 3) != 0
            ? (mode & 3) << 1 | (mode >> 4) & 1
            : (mode >> 1) & 6 | (mode >> 4) & 1;
        if (r < 2) return false;

        var a = (mode >> 5) & 3;
        var highPrecision = ((mode >> 9) & 1) != 0;
        var dual = ((mode >> 10) & 1) != 0;
        int width, height;
        if ((mode & 3) != 0)
        {
            var b = (mode >> 7) & 3;
            (width, height) = ((mode >> 2) & 3) switch
            {
                0 => (b + 4, a + 2),
                1 => (b + 8, a + 2),
                2 => (a + 2, b + 8),
                _ => (mode & 0x100) == 0 ? (a + 2, (b & 1) + 6) : ((b & 1) + 2, a + 2),
            };
        }
        else
        {
            switch ((mode >> 7) & 3)
            {
                case 0: (width, height) = (12, a + 2); break;
                case 1: (width, height) = (a + 2, 12); break;
                case 2:
                    // Bits 9 and 10 hold the height here, so this layout has neither precision bit nor dual plane.
                    (width, height) = (a + 6, ((mode >> 9) & 3) + 6);
                    highPrecision = false;
                    dual = false;
                    break;
                default:
                    if (a > 1) return false;
                    (width, height) = a == 0 ? (6, 10) : (10, 6);
                    break;
            }
        }

        var range = AstcRange.all[r - 2 + (highPrecision ? 6 : 0)];
        result = new AstcBlockMode(width, height, dual, range);
        return true;
    }
}
