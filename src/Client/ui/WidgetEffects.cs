using System.Numerics;
using vantor.platform;
using Engine;
using Client.Core;
using Client.Render;

namespace Client.UI;

/// <summary>
/// A solid outline of a figure's shape: a copy of the shape's triangles, grown outward by the outline distance
/// and drawn in the outline colour behind the shape. Triangles outline only their first triangle, which the
/// handlers first turn into the triangle's own shape.
/// </summary>
public sealed class BoldOutline : Shadow
{
    public const int Rectangle = 0, Circle = 1, EquilateralTriangle = 2, RightTriangle = 3, Sector = 4;

    public float scale { get; private set; } = 1f;
    public float scale2 { get; private set; } = 1f;
    public float scale3 { get; private set; } = 1f;
    public float yExpand { get; private set; }

    private int _sharpType;

    /// <summary>0 rectangle, 1 circle, 2 equilateral triangle, 3 right triangle, 4 sector.</summary>
    public int SharpType
    {
        get => _sharpType;
        set { _sharpType = value; Refresh(); }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
            return;
        if (GetComponent<Image>() is { } image)
            MeasureShape(image.rectTransform.rect.size);
        var verts = ListPool<UIVertex>.Get();
        try
        {
            ReadStream(vh, verts);
            var end = _sharpType is EquilateralTriangle or RightTriangle ? Math.Min(3, verts.Count) : verts.Count;
            ExpandVerts(verts, effectColor, 0, end, effectDistance.X, effectDistance.Y);
            vh.Clear();
            for (var i = 0; i + 2 < verts.Count; i += 3)
            {
                vh.AddVert(verts[i]);
                vh.AddVert(verts[i + 1]);
                vh.AddVert(verts[i + 2]);
                vh.AddTriangle(i, i + 1, i + 2);
            }
        }
        finally
        {
            ListPool<UIVertex>.Release(verts);
        }
    }

    /// <summary>The divisors that keep a triangle's outline even along its slanted sides, from the shape's width and height.</summary>
    public void MeasureShape(Vector2 size)
    {
        float w = size.X, h = size.Y;
        if (w == 0 || h == 0)
            return;
        var a = h / (0.5f * w);
        scale = (MathF.Sqrt(a * a + 1) - 1) / a;
        var r = w / h;
        var q = 0.5f * r * (0.5f * r);
        yExpand = effectDistance.Y / MathF.Sqrt(q / (q + 1));
        scale2 = (MathF.Sqrt(r * r + 1) - 1) / r;
        var rr = 1 / r;
        scale3 = (MathF.Sqrt(rr * rr + 1) - 1) / rr;
    }

    /// <summary>Appends the shape itself (drawn last, on top), then turns vertices start to end − 1 into the outline.</summary>
    public void ExpandVerts(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Capacity < verts.Count + (end - start))
            verts.Capacity = verts.Count + (end - start);
        for (var i = start; i < end; i++)
            verts.Add(verts[i]);
        switch (_sharpType)
        {
            case RightTriangle: handleRightTriangleVects(verts, color, start, end, x, y); break;
            case EquilateralTriangle: handleEquilateralTriangleVerts(verts, color, start, end, x, y); break;
            case Sector: handleSectorVerts(verts, color, start, end, x, y); break;
            default: handleSquareOrCircleVerts(verts, color, start, end, x, y); break;
        }
    }

    public void handleSquareOrCircleVerts(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        for (var i = start; i < end; i++)
            verts[i] = Recolour(Moved(verts[i], getVertExpandDirX(verts[i]) * x, getVertExpandDirY(verts[i]) * y), color);
    }

    public void handleSectorVerts(List<UIVertex> verts, Color32 color, int start, int end, float x, float y) =>
        handleSquareOrCircleVerts(verts, color, start, end, x, y);

    public void handleRightTriangleVects(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Count > 4)
            verts[2] = verts[4];
        for (var i = start; i < end; i++)
        {
            var v = verts[i];
            float dx = getVertExpandDirX(v), dy = getVertExpandDirY(v);
            var moved = i switch
            {
                1 => Moved(v, dx * x, dy * y / scale2),
                2 => Moved(v, dx * x / scale3, dy * y),
                _ => Moved(v, dx * x, dy * y),
            };
            verts[i] = Recolour(moved, color);
        }
    }

    public void handleEquilateralTriangleVerts(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Count > 4)
        {
            var apex = verts[1];
            apex.position = (verts[1].position + verts[2].position) / 2;
            apex.uv0 = (verts[1].uv0 + verts[2].uv0) / 2;
            verts[1] = apex;
            verts[2] = verts[4];
        }
        for (var i = start; i < end; i++)
        {
            var v = verts[i];
            float dx = getVertExpandDirX(v), dy = getVertExpandDirY(v);
            var moved = i == 1 ? Moved(v, 0, dy * (yExpand + 1)) : Moved(v, (x + 1) * dx / scale, dy * y);
            verts[i] = Recolour(moved, color);
        }
    }

    /// <summary>Outward along x: left of the texture's middle is −1, the middle and right +1.</summary>
    public static float getVertExpandDirX(UIVertex vt) => vt.uv0.X < 0.5f ? -1f : 1f;

    public static float getVertExpandDirY(UIVertex vt) => vt.uv0.Y < 0.5f ? -1f : 1f;

    private UIVertex Recolour(UIVertex v, Color32 color)
    {
        var alpha = useGraphicAlpha ? (byte)(color.a * v.color.a / 255) : color.a;
        v.color = new Color32(color.r, color.g, color.b, alpha);
        return v;
    }

    private static UIVertex Moved(UIVertex v, float x, float y)
    {
        v.position += new Vector3(x, y, 0);
        return v;
    }

    private static void ReadStream(VertexHelper vh, List<UIVertex> into)
    {
        var vertices = vh.vertices;
        var indices = vh.indices;
        if (into.Capacity < indices.Length * 5)
            into.Capacity = indices.Length * 5;
        foreach (var index in indices)
            into.Add(vertices[index]);
    }
}

/// <summary>The column layout of a vertical text: characters top to bottom in columns, columns left to right.</summary>
public sealed class VerticalText : BaseMeshEffect
{
    /// <summary>The inset of the columns from the text rectangle's edges.</summary>
    public const float Margin = 8f;

    public float spacing { get; set; } = 1f;
    public float lineSpacing { get; private set; } = 1f;
    public float textSpacing { get; private set; } = 1f;
    public float xOffset { get; private set; }
    public float yOffset { get; private set; }
    public int horLineMaxNum { get; private set; }
    public int verLineMaxNum { get; private set; }
    public int curLineIdx { get; private set; }
    public int horShowLineNum { get; private set; }
    public int textLineNum { get; private set; }
    public List<int> warpLineCount { get; } = [];
    public List<float> lineStartYOffset { get; } = [];
    public bool isWarp { get; private set; }

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled || GetComponent<Text>() is not { } text)
            return;
        var generator = text.cachedTextGenerator;
        var lines = generator.lines;
        var starts = new int[lines.Length];
        for (var i = 0; i < lines.Length; i++)
            starts[i] = lines[i].startCharIndex;
        var settings = new Layout(text.rectTransform.rect, (int)text.alignment, text.verticalOverflow == VerticalWrapMode.Truncate,
            text.lineSpacing, text.fontSize, text.text ?? "", generator.characterCountVisible);
        calcDrawDatas(starts, settings);
        for (var i = 0; i < starts.Length; i++)
        {
            var end = i + 1 < starts.Length ? starts[i + 1] : settings.visibleCount;
            modifierLineText(vh, starts[i], end, i, settings.text);
        }
    }

    /// <summary>What the column layout reads of the text: its rectangle, alignment (0 to 8), wrap flag and sizes.</summary>
    public readonly record struct Layout(Rect rect, int alignment, bool wrap, float lineSpacing, int fontSize, string text, int visibleCount);

    /// <summary>
    /// Measures the columns: how many characters fit down one, where each starts and where the first one is.
    /// A font size of 0 leaves no advance to divide by, so a column then holds one character.
    /// </summary>
    public void calcDrawDatas(ReadOnlySpan<int> lineStarts, Layout layout)
    {
        var rect = layout.rect;
        int col = layout.alignment % 3, row = layout.alignment / 3;
        isWarp = layout.wrap;
        textLineNum = lineStarts.Length;
        lineSpacing = layout.lineSpacing * layout.fontSize;
        textSpacing = spacing * layout.fontSize;
        verLineMaxNum = Fits(rect.height - Margin, textSpacing);
        horLineMaxNum = Fits(rect.width - Margin, lineSpacing);
        var top = rect.yMax - Margin - rect.height * 0.5f * row + (row == 2 ? Margin : 0);
        curLineIdx = 0;
        warpLineCount.Clear();
        lineStartYOffset.Clear();
        var columns = 0;
        for (var i = 0; i < lineStarts.Length; i++)
        {
            var end = i + 1 < lineStarts.Length ? lineStarts[i + 1] : layout.visibleCount;
            var n = end - lineStarts[i] - (EndsWithLineFeed(layout.text, end) ? 1 : 0);
            var k = (int)MathF.Ceiling(n / (float)verLineMaxNum);
            warpLineCount.Add(k);
            if (isWarp)
            {
                for (var c = 0; c < k; c++)
                {
                    var m = Math.Min(verLineMaxNum, n - c * verLineMaxNum);
                    lineStartYOffset.Add(top + textSpacing * m * row * 0.5f);
                }
            }
            else
                lineStartYOffset.Add(top + textSpacing * n * row * 0.5f);
            columns += k;
        }
        horShowLineNum = isWarp ? columns : lineStarts.Length;
        var e = col == 2 ? -Margin : 0;
        xOffset = rect.xMin + Margin + rect.width * 0.5f * col + e - lineSpacing * horShowLineNum * col * 0.5f;
    }

    /// <summary>The column and row of each character of a line, then each character placed there.</summary>
    public void modifierLineText(VertexHelper vh, int line, int endIdx, int lineIdx, string text)
    {
        ArgumentNullException.ThrowIfNull(vh);
        _ = lineIdx;
        var count = endIdx - line - (EndsWithLineFeed(text, endIdx) ? 1 : 0);
        for (var c = 0; c < count; c++)
        {
            int column = isWarp ? curLineIdx + c / verLineMaxNum : curLineIdx;
            int rowIndex = isWarp ? c % verLineMaxNum : c;
            if (column >= lineStartYOffset.Count)
                break;
            yOffset = lineStartYOffset[column];
            modifyText(vh, line + c, column, rowIndex);
        }
        curLineIdx += isWarp && lineIdx < warpLineCount.Count ? warpLineCount[lineIdx] : 1;
    }

    /// <summary>Moves the character's four corners so that its centre lands on its place in the columns.</summary>
    public void modifyText(VertexHelper vh, int charIdx, int charXPos, int charYPos)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var vertices = vh.vertices;
        var first = 4 * charIdx;
        if (first + 3 >= vertices.Length)
            return;
        var centre = (vertices[first].position + vertices[first + 2].position) / 2;
        var target = new Vector3(xOffset + lineSpacing * charXPos, yOffset - textSpacing * charYPos, 0);
        for (var i = first; i < first + 4; i++)
            vertices[i].position += target - centre;
    }

    public static bool isEndingByEnter(string text, int endPos) => EndsWithLineFeed(text, endPos);

    private static bool EndsWithLineFeed(string text, int end) => end > 0 && end - 1 < text.Length && text[end - 1] == '\n';

    private static int Fits(float room, float advance) => advance > 0 && room / advance >= 1 ? (int)(room / advance) : 1;
}

/// <summary>What the engine last applied to an image or button.</summary>
public sealed class SandboxImage : Component
{
    private static readonly Color s_clear = new(0, 0, 0, 0);

    /// <summary>The texture id behind the sprite; −1 for none.</summary>
    public int _textureID { get; set; } = -1;

    /// <summary>Left, bottom, right, top slice border, in texture pixels.</summary>
    public Vector4 _border { get; set; } = new(-1);

    public Color _imageColor { get; set; } = s_clear;
    public Color _averageColor { get; set; } = s_clear;
    public Color _averageColorReciprocal { get; set; } = s_clear;

    /// <summary>The colour the image last took from the engine; none before the first.</summary>
    public Color? appliedColor { get; set; }

    /// <summary>No texture: the image shows no sprite and no border.</summary>
    public void Forget()
    {
        _textureID = -1;
        _border = Vector4.Zero;
        _averageColor = s_clear;
    }
}

/// <summary>Keeps a figure's shape image the size of the widget less its outline on both sides, every engine frame.</summary>
public sealed class UiFigureRect : Behaviour
{
    public Transform? Figure { get; set; }

    protected override void OnEnable() => SandboxBehaviourManager.Instance.RegisterUpdate(DoUpdate);

    protected override void OnDisable() => SandboxBehaviourManager.Instance.UnregisterUpdate(DoUpdate);

    public void DoUpdate()
    {
        if (UiEditorModes.IsUiEditorMode && GetComponent<Image>() is { } own)
            own.raycastTarget = GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiWidgetComponent?.api_getAcceptRaycastWhenEdit == true;
        if (Figure?.GetComponent<RectTransform>() is not { } shape || GetComponent<RectTransform>() is not { } rect)
            return;
        var outline = Figure.GetComponent<BoldOutline>()?.effectDistance ?? Vector2.Zero;
        shape.sizeDelta = rect.rect.size - 2 * outline;
        shape.anchoredPosition3D = Vector3.Zero;
    }
}
