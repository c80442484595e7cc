using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>The move-plane gizmo's three renderers, set in its template: the plane and its two edge lines.</summary>
public sealed class GizmoTranslatePlane : Behaviour
{
    public MeshRenderer? m_PlaneRenderer;
    public MeshRenderer? m_Line1Renderer;
    public MeshRenderer? m_Line2Renderer;

    public void UpdateMaterial(Material mPlane, Material mLine1, Material mLine2)
    {
        if (m_PlaneRenderer is not null) m_PlaneRenderer.sharedMaterial = mPlane;
        if (m_Line1Renderer is not null) m_Line1Renderer.sharedMaterial = mLine1;
        if (m_Line2Renderer is not null) m_Line2Renderer.sharedMaterial = mLine2;
    }
}

/// <summary>The label of a text gizmo.</summary>
public sealed class GizmoUIText : Behaviour
{
    public Text? m_Text;

    public void UpdateText(string text)
    {
        if (m_Text is not null)
            m_Text.text = text;
    }

    /// <summary>The label is placed through its rectangle by the gizmo manager; this step has nothing to do.</summary>
    public void UpdatePosition(Vector3 worldPosition, float radians, float distance) { }
}

/// <summary>
/// The sound-source gizmo: three coloured rings about the object's axes. The rings are built once; later
/// scale changes only thicken or thin them, as the rings scale with the object.
/// </summary>
public sealed class RoundLineRenderer : Behaviour
{
    public const int RingSegments = 30;

    public LineRenderer? m_LineX;
    public LineRenderer? m_LineY;
    public LineRenderer? m_LineZ;
    public Material? m_Material;
    public Color m_LineColorX = new(1, 0, 0, 1);
    public Color m_LineColorY = new(0, 1, 0, 1);
    public Color m_LineColorZ = new(0, 0, 1, 1);
    public int m_PointCount = RingSegments;
    public Vector3 m_Radius = Vector3.One;
    public bool m_Initialized;

    protected override void Start()
    {
        if (m_LineX is null || m_LineY is null || m_LineZ is null)
            return;
        m_PointCount = RingSegments;
        var r = m_Radius;
        Ring(m_LineX, a => new Vector3(0, r.Y * MathF.Sin(a), r.Z * MathF.Cos(a)));
        Ring(m_LineY, a => new Vector3(r.X * MathF.Sin(a), 0, r.Z * MathF.Cos(a)));
        Ring(m_LineZ, a => new Vector3(r.X * MathF.Sin(a), r.Y * MathF.Cos(a), 0));
        m_LineX.sharedMaterial = OwnCopy();
        m_LineY.sharedMaterial = OwnCopy();
        m_LineZ.sharedMaterial = OwnCopy();
        m_Initialized = true;
        ApplyColors();
    }

    protected override void Update()
    {
        var scale = transform.localScale;
        if (Vector3.DistanceSquared(scale, m_Radius) < 1e-10f)
            return;
        m_Radius = scale;
        if (m_LineX is not null) m_LineX.widthMultiplier = scale.X * 0.01f;
        if (m_LineY is not null) m_LineY.widthMultiplier = scale.Y * 0.01f;
        if (m_LineZ is not null) m_LineZ.widthMultiplier = scale.Z * 0.01f;
    }

    private static readonly Color s_soundIdle = new(0.6f, 0.85f, 0.92f, 1);
    private static readonly Color s_soundActive = new(0, 0.63f, 0.92f, 1);

    /// <summary>The sound-source look: all three rings pale blue when idle, deep blue otherwise.</summary>
    public void ShowSoundSource(bool idle)
    {
        var ring = idle ? s_soundIdle : s_soundActive;
        UpdateColor(ring, ring, ring);
    }

    /// <summary>Keeps the colours; once the rings are built they show them at once.</summary>
    public void UpdateColor(Color x, Color y, Color z)
    {
        (m_LineColorX, m_LineColorY, m_LineColorZ) = (x, y, z);
        if (m_Initialized)
            ApplyColors();
    }

    private void ApplyColors()
    {
        m_LineX!.sharedMaterial!.color = m_LineColorX;
        m_LineY!.sharedMaterial!.color = m_LineColorY;
        m_LineZ!.sharedMaterial!.color = m_LineColorZ;
    }

    private Material OwnCopy() => m_Material is null ? new Material(Shader.Find(PresentationAssets.GizmoShader)!) : new Material(m_Material);

    private void Ring(LineRenderer line, Func<float, Vector3> point)
    {
        line.useWorldSpace = false;
        line.positionCount = m_PointCount + 1;
        for (var k = 0; k <= m_PointCount; k++)
            line.SetPosition(k, point(k * 2f * MathF.PI / m_PointCount));
    }
}

/// <summary>A wire cone with its apex at the origin and a base circle of radius 1 at z = 1 (a spot light's reach).</summary>
public sealed class WireConeGenerator : Behaviour
{
    public const int RingPointCount = 40;
    public const float Radius = 1.0f;

    public LineRenderer? m_lineLeft;
    public LineRenderer? m_lineRight;
    public LineRenderer? m_lineUp;
    public LineRenderer? m_lineDown;
    public LineRenderer? m_lineRing;
    public Material? m_Material;
    public Color m_color = GizmoColors.Yellow;

    protected override void Start()
    {
        if (m_lineLeft is null || m_lineRight is null || m_lineUp is null || m_lineDown is null || m_lineRing is null)
            return;
        var material = m_Material is null ? new Material(Shader.Find(PresentationAssets.GizmoShader)!) : new Material(m_Material);
        material.color = m_color;
        Prepare(m_lineRing, material, RingPointCount + 1);
        for (var k = 0; k <= RingPointCount; k++)
        {
            var a = k * 2f * MathF.PI / RingPointCount;
            m_lineRing.SetPosition(k, new Vector3(Radius * MathF.Cos(a), Radius * MathF.Sin(a), 1));
        }
        Edge(m_lineLeft, material, new Vector3(-1, 0, 1));
        Edge(m_lineRight, material, new Vector3(1, 0, 1));
        Edge(m_lineUp, material, new Vector3(0, 1, 1));
        Edge(m_lineDown, material, new Vector3(0, -1, 1));
    }

    private static void Edge(LineRenderer line, Material material, Vector3 end)
    {
        Prepare(line, material, 2);
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, end);
    }

    private static void Prepare(LineRenderer line, Material material, int points)
    {
        line.sharedMaterial = material;
        line.widthMultiplier = 0.01f;
        line.useWorldSpace = false;
        line.positionCount = points;
    }
}

/// <summary>
/// Whether a rotation ring may build its gap marks again. Each ring keeps its own flag, so one ring's marks
/// never stop another ring from building its own.
/// </summary>
public sealed class RotateRingMarks : Component
{
    public bool canUpdateGapLine = true;
}
