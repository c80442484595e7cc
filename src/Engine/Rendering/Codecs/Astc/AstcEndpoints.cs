namespace Engine.Rendering;

/// <summary>
/// Turns a partition's unquantized colour values into its two RGBA end points for the LDR
/// colour end point modes. HDR modes cannot be decoded to 8-bit colour and report failure.
/// </summary>
internal static class AstcEndpoints
{
    /// <summary>Colour values a mode takes: two per channel pair, i.e. (mode / 4 + 1) × 2.</summary>
    public static int ValueCount(int mode) => (mode / 4 + 1) * 2;

    public static bool IsLdr(int mode) => mode is 0 or 1 or 4 or 5 or 6 or 8 or 9 or 10 or 12 or 13;

    /// <summary>Writes e0 to <paramref name="endpoints"/>[0..4] and e1 to [4..8].</summary>
    public static void Decode(int mode, ReadOnlySpan<int> v, Span<int> endpoints)
    {
        switch (mode)
        {
            case 0:
                Set(endpoints, v[0], v[0], v[0], 255, v[1], v[1], v[1], 255);
                break;
            case 1:
            {
                var l0 = (v[0] >> 2) | (v[1] & 0xC0);
                var l1 = Math.Min(l0 + (v[1] & 0x3F), 255);
                Set(endpoints, l0, l0, l0, 255, l1, l1, l1, 255);
                break;
            }
            case 4:
                Set(endpoints, v[0], v[0], v[0], v[2], v[1], v[1], v[1], v[3]);
                break;
            case 5:
            {
                var (l, dl) = TransferSigned(v[0], v[1]);
                var (a, da) = TransferSigned(v[2], v[3]);
                Set(endpoints, l, l, l, a, l + dl, l + dl, l + dl, a + da);
                break;
            }
            case 6:
                Set(endpoints, v[0] * v[3] >> 8, v[1] * v[3] >> 8, v[2] * v[3] >> 8, 255, v[0], v[1], v[2], 255);
                break;
            case 8:
                Direct(v[0], v[1], v[2], v[3], v[4], v[5], 255, 255, endpoints);
                break;
            case 9:
                WithOffset(v, alpha: false, endpoints);
                break;
            case 10:
                Set(endpoints, v[0] * v[3] >> 8, v[1] * v[3] >> 8, v[2] * v[3] >> 8, v[4], v[0], v[1], v[2], v[5]);
                break;
            case 12:
                Direct(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], endpoints);
                break;
            case 13:
                WithOffset(v, alpha: true, endpoints);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "not an LDR colour end point mode");
        }
    }

    /// <summary>End points given directly; a smaller second sum means they were swapped and blue-contracted.</summary>
    private static void Direct(int r0, int r1, int g0, int g1, int b0, int b1, int a0, int a1, Span<int> endpoints)
    {
        if (r1 + g1 + b1 >= r0 + g0 + b0)
            Set(endpoints, r0, g0, b0, a0, r1, g1, b1, a1);
        else
            SetContracted(endpoints, r1, g1, b1, a1, r0, g0, b0, a0);
    }

    /// <summary>A base and a signed offset per channel; a negative offset sum means swapped and blue-contracted.</summary>
    private static void WithOffset(ReadOnlySpan<int> v, bool alpha, Span<int> endpoints)
    {
        var (r, dr) = TransferSigned(v[0], v[1]);
        var (g, dg) = TransferSigned(v[2], v[3]);
        var (b, db) = TransferSigned(v[4], v[5]);
        var (a, da) = alpha ? TransferSigned(v[6], v[7]) : (255, 0);
        if (dr + dg + db >= 0)
            Set(endpoints, r, g, b, a, r + dr, g + dg, b + db, a + da);
        else
            SetContracted(endpoints, r + dr, g + dg, b + db, a + da, r, g, b, a);
    }

    /// <summary>Moves the top bit of the offset into the base and sign-extends the remaining 6 offset bits.</summary>
    private static (int value, int offset) TransferSigned(int baseValue, int offsetValue)
    {
        var value = (baseValue >> 1) | (offsetValue & 0x80);
        var offset = (offsetValue >> 1) & 0x3F;
        if ((offset & 0x20) != 0) offset -= 0x40;
        return (value, offset);
    }

    private static void SetContracted(Span<int> e, int r0, int g0, int b0, int a0, int r1, int g1, int b1, int a1) =>
        Set(e, (r0 + b0) >> 1, (g0 + b0) >> 1, b0, a0, (r1 + b1) >> 1, (g1 + b1) >> 1, b1, a1);

    private static void Set(Span<int> e, int r0, int g0, int b0, int a0, int r1, int g1, int b1, int a1)
    {
        e[0] = r0; e[1] = g0; e[2] = b0; e[3] = a0;
        e[4] = r1; e[5] = g1; e[6] = b1; e[7] = a1;
        for (var i = 0; i < 8; i++)
            e[i] = Math.Clamp(e[i], 0, 255);
    }
}
