using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>Editor scene objects of the drawing component: gizmo objects and their colours, rotation rings, cubes, cameras, phantoms.</summary>
public sealed partial class DrawUtility
{
    public const string RotateLineTemplatePath = "Prefabs/Gizmo/RotateLine";
    public const string GapLineName = "gapLine";
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;
    private const int RingSegments = 30;

    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The template of the gizmo type (none for 0, 1, 5, 10 and above, and negative types).</summary>
    public static string? GizmoTemplatePath(int gizmoType) => gizmoType switch
    {
        2 => "Prefabs/Gizmo/Translate",
        3 => "Prefabs/Gizmo/Rotate",
        4 => "Prefabs/Gizmo/Resize",
        6 => "Prefabs/Ui/Image",
        7 => "Prefabs/Gizmo/Center",
        8 => "Prefabs/Gizmo/PortalFigure",
        9 => "Prefabs/Gizmo/Round",
        _ => null,
    };

    /// <summary>A gizmo object from the type's template (an empty object without one), named, placed and coloured; null for type 0.</summary>
    public SceneObject? CreateGizmo(string _name, Vector3 _pos, int gizmoType, int colorMask)
    {
        ArgumentNullException.ThrowIfNull(_name);
        if (gizmoType == 0)
            return null;
        var node = (GizmoTemplatePath(gizmoType) is { } path ? BuiltinResources.Load<SceneObject>(path) : null) ?? new SceneObject();
        node.name = _name;
        node.transform.position = _pos;
        if (gizmoType == 9)
            UpdateAudioSourceGizmoColor(node, colorMask);
        else if (gizmoType != 8)
            UpdateGizmoColor(node, colorMask);
        return node;
    }

    /// <summary>The three rings of a sound-source gizmo: pale blue for mask 0, deep blue for any other.</summary>
    public void UpdateAudioSourceGizmoColor(SceneObject instance, int colorMask)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.GetComponent<RoundLineRenderer>()?.ShowSoundSource((colorMask & ~GizmoColors.HighlightBit) == 0);
    }

    /// <summary>Every mesh renderer of the object and its active descendants takes the unlit material of the mask; masks other than red, green and blue change nothing.</summary>
    public void UpdateGizmoColor(SceneObject instance, int colorMask)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (GizmoColors.OfMask(colorMask) is not { } baseColor)
            return;
        var material = unlitMaterial(baseColor, colorMask);
        instance.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
            renderer.sharedMaterial = material;
        _renderers.Clear();
    }

    /// <summary>
    /// The angles of a ring's gap marks, symmetric about π. A gap that is not a positive number has no marks
    /// between 0 and π to step through, so only the mark at 0 is given.
    /// </summary>
    public static List<float> getGapArray(float gapSize)
    {
        var angles = new List<float> { 0f };
        if (!(gapSize > 0f) || !float.IsFinite(gapSize))
            return angles;
        var steps = Pi / gapSize;
        var n = (int)MathF.Floor(steps);
        if (MathF.Ceiling(steps) == n)
        {
            for (var j = 1; j <= n - 1; j++) angles.Add(gapSize * j);
            angles.Add(Pi);
            for (var j = n - 1; j >= 1; j--) angles.Add(TwoPi - gapSize * j);
        }
        else if (n >= 1)
        {
            for (var j = 1; j <= n; j++) angles.Add(gapSize * j);
            for (var j = n; j >= 1; j--) angles.Add(TwoPi - gapSize * j);
        }
        return angles;
    }

    /// <summary>
    /// The three-ring rotation gizmo, made from its template when <paramref name="instance"/> is null, placed,
    /// its rings sized, and its gap marks built, removed or kept. Whether marks may be built again is the ring's
    /// own flag: marks are built once per ring until a call without marks allows it again.
    /// </summary>
    public SceneObject UpdateGizmoLine(SceneObject? instance, Vector3 scale, Vector3 _pos, Vector3 _rot, bool showGapLine, float gapSize, int _color, float _startAngle)
    {
        var ring = instance ?? BuiltinResources.Load<SceneObject>(RotateLineTemplatePath)
            ?? throw new InvalidOperationException($"The rotation ring template '{RotateLineTemplatePath}' is missing.");
        ring.SetActive(true);
        ring.transform.position = _pos;
        ring.transform.rotation = MathEx.Euler(_rot);
        SizeRing(ring, "LineX", unlitMaterial(GizmoColors.Red, 0), scale, a => new Vector3(0, scale.Y * MathF.Sin(a), scale.Z * MathF.Cos(a)));
        SizeRing(ring, "LineY", unlitMaterial(GizmoColors.Green, 1), scale, a => new Vector3(scale.X * MathF.Cos(a), 0, scale.Z * MathF.Sin(a)));
        SizeRing(ring, "LineZ", unlitMaterial(GizmoColors.Blue, 2), scale, a => new Vector3(scale.X * MathF.Cos(a), scale.Y * MathF.Sin(a), 0));

        var marks = ring.GetComponent<RotateRingMarks>() ?? ring.AddComponent<RotateRingMarks>();
        if (!showGapLine)
        {
            DestroyGapLines(ring);
            marks.canUpdateGapLine = true;
        }
        else if (marks.canUpdateGapLine)
        {
            DestroyGapLines(ring);
            marks.canUpdateGapLine = false;
            foreach (var t in getGapArray(gapSize))
                AddGapLine(ring, scale, _color, t + _startAngle);
        }
        return ring;
    }

    public SceneObject CreateGroupCenter(Vector3 _pos) =>
        Placed(BuiltinResources.Load<SceneObject>("Prefabs/Gizmo/Center") ?? new SceneObject("Center"), _pos);

    /// <summary>A translucent primitive of the template's mesh in the colour; <paramref name="_type"/> is applied by <see cref="UpdateMeshType"/>, not here.</summary>
    public SceneObject CreateCube(string _name, Vector3 _pos, MeshType _type, Color color)
    {
        var node = BuiltinResources.Load<SceneObject>(PrimitiveTemplatePath)
            ?? throw new InvalidOperationException($"The primitive template '{PrimitiveTemplatePath}' is missing.");
        node.name = _name;
        Placed(node, _pos);
        if (node.GetComponentInChildren<MeshRenderer>() is { } renderer)
        {
            renderer.sharedMaterial = semiTransMat;
            renderer.material?.SetColor("_Color", color);
        }
        return node;
    }

    /// <summary>An instance of the camera template, named and placed; null when the app package has no such template.</summary>
    public SceneObject? CreateCamera(string _name, Vector3 _pos)
    {
        ArgumentNullException.ThrowIfNull(_name);
        if (BuiltinResources.Load<SceneObject>(CameraTemplatePath) is not { } node)
            return null;
        node.name = _name;
        return Placed(node, _pos);
    }

    public SceneObject CreateMeshObject(string _name, Vector3 _pos)
    {
        var node = Placed(new SceneObject(_name), _pos);
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>();
        node.AddComponent<MeshObject>();
        return node;
    }

    /// <summary>The first mesh filter of the object or its descendants shows the type's mesh (none for <see cref="MeshType.None"/>).</summary>
    public void UpdateMeshType(SceneObject _obj, MeshType _meshType)
    {
        ArgumentNullException.ThrowIfNull(_obj);
        if (_obj.GetComponentInChildren<MeshFilter>(includeInactive: true) is { } filter)
            filter.sharedMesh = m_meshDic.GetValueOrDefault(_meshType);
    }

    /// <summary>Draws the mesh once, this frame only, with the semi-transparent material on the layer.</summary>
    public void drawPhantomMesh(Mesh mesh, Matrix4x4 matrix, int layer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Graphics.DrawMesh(mesh, matrix, semiTransMat ?? throw new InvalidOperationException($"The drawing component has no phantom material ({PresentationAssets.SemiTransMaterial})."), layer);
    }

    private static SceneObject Placed(SceneObject node, Vector3 position)
    {
        node.transform.position = position;
        return node;
    }

    private static void SizeRing(SceneObject ring, string child, Material material, Vector3 scale, Func<float, Vector3> point)
    {
        var line = ring.transform.Find(child)?.sceneObject.GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"The rotation ring '{ring.name}' has no line '{child}'.");
        line.sharedMaterial = material;
        line.positionCount = RingSegments + 1;
        for (var k = 0; k <= RingSegments; k++)
            line.SetPosition(k, point(k * TwoPi / RingSegments));
        line.widthMultiplier = scale.X * 0.005f;
    }

    private static void DestroyGapLines(SceneObject ring)
    {
        while (ring.transform.Find(GapLineName) is { } mark)
            Objects.DestroyImmediate(mark.sceneObject);
    }

    private void AddGapLine(SceneObject ring, Vector3 scale, int colorNumber, float theta)
    {
        var mark = new SceneObject(GapLineName);
        mark.transform.SetParent(ring.transform, false);
        var line = mark.AddComponent<LineRenderer>();
        line.shadowCasting = ShadowCastingMode.Off;
        line.startWidth = line.endWidth = 0.04f;
        line.useWorldSpace = true;
        line.positionCount = 2;
        var (sin, cos) = MathF.SinCos(theta);
        (Vector3 Outer, Vector3 Inner, Material Material)? ends = colorNumber switch
        {
            0 => (new Vector3(0, scale.Y * sin, -scale.Z * cos), new Vector3(0, 0.7f * scale.Y * sin, -0.7f * scale.Z * cos), unlitMaterial(GizmoColors.Red, 0)),
            1 => (new Vector3(scale.X * cos, 0, -scale.Z * sin), new Vector3(0.7f * scale.X * cos, 0, -0.7f * scale.Z * sin), unlitMaterial(GizmoColors.Green, 1)),
            2 => (new Vector3(scale.X * cos, scale.Y * sin, 0), new Vector3(0.7f * scale.X * cos, 0.7f * scale.Y * sin, 0), unlitMaterial(GizmoColors.Blue, 2)),
            _ => null,
        };
        if (ends is not { } e)
            return;
        line.SetPosition(0, ring.transform.TransformPoint(e.Outer));
        line.SetPosition(1, ring.transform.TransformPoint(e.Inner));
        line.sharedMaterial = e.Material;
    }
}

/// <summary>Marks a mesh object made by the drawing component; it has no behaviour of its own.</summary>
public sealed class MeshObject : Component;
