using System.Numerics;
using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>The primitive meshes of the drawing component.</summary>
public enum MeshType { None = -1, Cube = 0, Sphere = 1, Cylinder = 2, Cone = 3, Wedge = 4, CornerWedge = 5 }

/// <summary>One free line queued for the next <see cref="DrawUtility.Draw"/>: the line mesh's transform and the line's colour.</summary>
public readonly record struct InstanceFreeLine(Matrix4x4 m_trans, Color m_color);

/// <summary>
/// The scene's drawing component: thin lines and translucent boxes drawn over the world by instancing,
/// without a scene object each. Retained entries (the bound gizmos' frames and boxes) are registered under
/// an engine object's identity and drawn every frame until cleared; free lines are queued during a frame
/// and drawn once. Lines of one colour share one material, made once per colour and kept, so nothing is
/// made per frame and a retained line keeps its own colour whatever is drawn after it.
/// </summary>
public sealed partial class DrawUtility : Behaviour
{
    /// <summary>Width and height of the cross-section of a drawn line.</summary>
    public const float MeshLineScale = 0.01f;

    /// <summary>Free lines shorter than this have no direction and are dropped.</summary>
    public const float MinimumLength = 0.0001f;

    public const string CameraTemplatePath = "Prefabs/Camera/MainCamera";
    public const string PrimitiveTemplatePath = "Prefabs/Primitive/template";

    private static readonly (MeshType Type, string Path)[] s_meshPaths =
    [
        (MeshType.Cube, "Models/Primitive_Box"),
        (MeshType.Sphere, "Models/Primitive_Sphere"),
        (MeshType.Cylinder, "Models/Primitive_Cylinder"),
        (MeshType.Cone, "Models/Primitive_Cone"),
        (MeshType.Wedge, "Models/Primitive_Wedge"),
        (MeshType.CornerWedge, "Models/Primitive_CornerWedge"),
    ];

    private static DrawUtility? s_instance;

    private readonly GizmoMaterialCache _unlitMaterials = new(PresentationAssets.GizmoShader);
    private readonly Dictionary<int, Material> _lineMaterials = [];
    private readonly RetainedInstances _retained = new();
    private readonly Stack<InstanceFreeLineArray> _spareColorGroups = new();
    private readonly InstanceBatch _batch = new();

    public readonly Dictionary<MeshType, Mesh?> m_meshDic = [];
    public Material? boundMat;
    public Material? semiTransMat;
    public Material? semiTransMatGreen;

    /// <summary>The colour of frame-bound lines.</summary>
    public Color color = new(0, 1, 0.59f, 1);

    /// <summary>How far each frame-bound edge runs past its corners, so the beams close the corners.</summary>
    public float strokeWidth = MeshLineScale * 0.5f;

    /// <summary>Added to an object's scale for its cube bound, so the box shows just outside the object.</summary>
    public Vector3 multiSelectModifyOffset = new(0.005f, 0.005f, 0.005f);

    public readonly sGuid zerosGuid = sGuid.None;

#pragma warning disable IDE1006 // the drawer's own name for its queue of free lines
    private readonly List<InstanceFreeLine> m_instanceFreeLineDic = [];
#pragma warning restore IDE1006

    /// <summary>
    /// The colour groups of this frame's free lines by <see cref="formatColor"/>, filled and emptied by each
    /// <see cref="Draw"/>; emptied groups wait in a spare stack for the next frame, so a warm frame makes none.
    /// </summary>
    internal readonly Dictionary<int, InstanceFreeLineArray> colorTransDic = [];

    /// <summary>The drawing component; null before it wakes and after it is destroyed.</summary>
    public static DrawUtility? instance => Objects.IsAlive(s_instance) ? s_instance : null;

    /// <summary>The beam mesh every line is drawn with.</summary>
    public Mesh lineMesh { get; } = LineMeshes.Beam(MeshLineScale);

    /// <summary>The free lines queued since the last <see cref="Draw"/>.</summary>
    public IReadOnlyList<InstanceFreeLine> queuedLines => m_instanceFreeLineDic;

    /// <summary>Instanced draws the last <see cref="Draw"/> issued.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Free-line colour groups the last <see cref="Draw"/> drew.</summary>
    public int lastColorGroups { get; private set; }

    protected override void Awake()
    {
        s_instance = this;
        PresentationAssets.Register();
        unlitMaterial(GizmoColors.Red, 0);
        unlitMaterial(GizmoColors.Green, 1);
        unlitMaterial(GizmoColors.Blue, 2);
        boundMat = BuiltinResources.Load<Material>(PresentationAssets.BoundMaterial);
        semiTransMat = BuiltinResources.Load<Material>(PresentationAssets.SemiTransMaterial);
        semiTransMatGreen = BuiltinResources.Load<Material>(PresentationAssets.GreenTransMaterial);
        foreach (var (type, path) in s_meshPaths)
            m_meshDic[type] = BuiltinResources.Load<Mesh>(path);
    }

    /// <summary>A destroyed component must not stay reachable as the scene's drawer.</summary>
    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    /// <summary>
    /// The unlit gizmo material of the mask, made on first use: <paramref name="c"/> at full strength when bit
    /// 0x1000 of the mask is set, else at half strength in all four channels. A known mask ignores <paramref name="c"/>.
    /// </summary>
    public Material unlitMaterial(Color c, int mask) =>
        _unlitMaterials.Get(mask, (mask & GizmoColors.HighlightBit) != 0 ? c : new Color(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, c.a * 0.5f));

    /// <summary>Registers one retained line in its own colour under the identity and layer.</summary>
    public void DrawLine(Vector3 start, Vector3 end, Vector3 upVector, Color color, sGuid id, int layer) =>
        _retained.Add(new InstanceStruct(lineMesh, LineMaterial(color), layer), id, LineTransform(start, end, upVector));

    /// <summary>
    /// Registers the twelve edges of the object's box, as it stands now. The object's earlier frame on that
    /// layer is replaced, so registering again never shows two frames.
    /// </summary>
    public void DrawFrameBound(Transform _trans, sGuid _id, int _layer)
    {
        ArgumentNullException.ThrowIfNull(_trans);
        ClearFrameBound(_id, _layer);
        var rotation = _trans.rotation;
        var position = _trans.position;
        var h = _trans.localScale / 2;
        Vector3 Corner(float x, float y, float z) => position + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Span<Vector3> c =
        [
            Corner(-1, -1, -1), Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, -1, -1),
            Corner(-1, 1, -1), Corner(-1, 1, 1), Corner(1, 1, 1), Corner(1, 1, -1),
        ];
        var r = Vector3.Transform(new Vector3(strokeWidth, 0, 0), rotation);
        var u = Vector3.Transform(new Vector3(0, strokeWidth, 0), rotation);
        var f = Vector3.Transform(new Vector3(0, 0, strokeWidth), rotation);
        DrawLine(c[0] - f, c[1] + f, u, color, _id, _layer);
        DrawLine(c[1] - r, c[2] + r, u, color, _id, _layer);
        DrawLine(c[2] + f, c[3] - f, u, color, _id, _layer);
        DrawLine(c[3] + r, c[0] - r, u, color, _id, _layer);
        DrawLine(c[4] - f, c[5] + f, u, color, _id, _layer);
        DrawLine(c[5] - r, c[6] + r, u, color, _id, _layer);
        DrawLine(c[6] + f, c[7] - f, u, color, _id, _layer);
        DrawLine(c[7] + r, c[4] - r, u, color, _id, _layer);
        for (var i = 0; i < 4; i++)
            DrawLine(c[i] - u, c[i + 4] + u, r, color, _id, _layer);
    }

    /// <summary>Drops the identity's lines on the layer (every colour); other layers keep theirs.</summary>
    public void ClearFrameBound(sGuid id, int layer) => _retained.Remove(lineMesh, layer, id);

    /// <summary>Registers the object's translucent box, replacing its earlier box on that layer.</summary>
    public void DrawCubeBound(Transform _trans, sGuid _id, int _layer)
    {
        ArgumentNullException.ThrowIfNull(_trans);
        ClearCubeBound(_id, _layer);
        DrawSemiTransCube(_trans.position, _trans.rotation, _trans.localScale + multiSelectModifyOffset, _id, _layer);
    }

    public void DrawSemiTransCube(Vector3 position, Quaternion rotation, Vector3 scale, sGuid id, int layer) =>
        _retained.Add(CubeKey(layer), id, MathEx.TRS(position, rotation, scale));

    public void ClearCubeBound(sGuid id, int layer) => _retained.Remove(CubeKey(layer), id);

    /// <summary>Queues one line for the next <see cref="Draw"/>; free lines always show on layer 0.</summary>
    public void DrawFreeLine(Vector3 start, Vector3 end, Vector3 upVector, Color color, int layer)
    {
        if ((double)Vector3.Distance(start, end) < MinimumLength)
            return;
        m_instanceFreeLineDic.Add(new InstanceFreeLine(LineTransform(start, end, upVector), color));
    }

    /// <summary>
    /// Draws everything for this frame: the retained groups, then the free lines by colour, then forgets the
    /// free lines and the one-frame lines registered under the all-zero identity on layer 0.
    /// </summary>
    public void Draw()
    {
        _batch.ResetCounter();
        _retained.Draw(_batch);
        GroupFreeLines();
        foreach (var group in colorTransDic.Values)
        {
            _batch.Begin(lineMesh, LineMaterial(group.m_color), 0);
            _batch.Add(CollectionsMarshal.AsSpan(group.m_transList));
            _batch.Flush();
            group.m_transList.Clear();
            _spareColorGroups.Push(group);
        }
        lastColorGroups = colorTransDic.Count;
        lastDrawCalls = _batch.drawCalls;
        colorTransDic.Clear();
        m_instanceFreeLineDic.Clear();
        ClearFrameBound(zerosGuid, 0);
    }

    /// <summary>Retained transforms of the identity on the layer, lines and boxes together.</summary>
    public int RetainedCount(sGuid id, int layer) => _retained.CountOf(id, layer);

    /// <summary>The line mesh's transform from start to end: the beam looks along the line, with its length as z scale.</summary>
    public static Matrix4x4 LineTransform(Vector3 start, Vector3 end, Vector3 up)
    {
        var along = end - start;
        return MathEx.TRS(start, MathEx.LookRotation(Vector3.Normalize(along), up), new Vector3(1, 1, along.Length()));
    }

    /// <summary>
    /// The colour-group value of a channel: ×255 truncated, held to 0–255 so that values above 1 stay
    /// full instead of wrapping round (1.5 is 255, not 126).
    /// </summary>
    public static int formatColorValue(float _colorvalue)
    {
        var scaled = _colorvalue * 255f;
        return float.IsNaN(scaled) ? 0 : (int)Math.Clamp(MathF.Truncate(scaled), 0f, 255f);
    }

    /// <summary>The colour-group key: the four channels' values, alpha included, so lines that differ only in alpha keep their own alpha.</summary>
    public static int formatColor(Color _color) => unchecked(
        formatColorValue(_color.r) << 24 | formatColorValue(_color.g) << 16 | formatColorValue(_color.b) << 8 | formatColorValue(_color.a));

    private InstanceStruct CubeKey(int layer) =>
        new(m_meshDic.GetValueOrDefault(MeshType.Cube) ?? throw new InvalidOperationException("The drawing component has no cube mesh (Models/Primitive_Box)."),
            semiTransMatGreen ?? throw new InvalidOperationException($"The drawing component has no cube-bound material ({PresentationAssets.GreenTransMaterial})."),
            layer);

    /// <summary>The line material of the colour, a copy of the bound material made once per colour key.</summary>
    private Material LineMaterial(Color color)
    {
        var key = formatColor(color);
        if (_lineMaterials.TryGetValue(key, out var made))
            return made;
        var source = boundMat ?? throw new InvalidOperationException($"The drawing component has no line material ({PresentationAssets.BoundMaterial}).");
        var material = new Material(source) { name = $"Line {key:X8}", color = color };
        _lineMaterials.Add(key, material);
        return material;
    }

    /// <summary>The queued free lines into <see cref="colorTransDic"/>, in queue order; a key's first line gives its group's colour.</summary>
    internal void GroupFreeLines()
    {
        foreach (var line in m_instanceFreeLineDic)
        {
            var key = formatColor(line.m_color);
            if (!colorTransDic.TryGetValue(key, out var group))
            {
                group = NewColorGroup(line.m_color);
                colorTransDic.Add(key, group);
            }
            group.m_transList.Add(line.m_trans);
        }
    }

    private InstanceFreeLineArray NewColorGroup(Color color)
    {
        if (!_spareColorGroups.TryPop(out var group))
            return new InstanceFreeLineArray(color);
        group.m_color = color;
        return group;
    }
}
