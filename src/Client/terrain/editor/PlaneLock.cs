using System.Numerics;
using Client.Core;

namespace Client.Terrain.Editor;

/// <summary>
/// The visible lock plane of the terrain brush: a circular grid of lines that faces one of the fixed
/// orientations and sits on grid cells, and the plane the mouse ray is tested against while a drag is locked.
/// </summary>
public sealed class PlaneLock : Behaviour
{
    private Plane m_plane;
    private Vector3 m_position;
    private Vector3 m_lastLocal;
    private HostEvent m_onDestroyEvent = new();
    private bool m_locked;
    private int m_normalIndex = -1;
    private Vector3 m_normal;
    private Vector3 m_point;

    /// <summary>One grid line: an object with a line renderer whose points are in its own space.</summary>
    public SceneObject? lineRenderPrefab { get; set; }

    /// <summary>Half length of each ring's lines, in cells, from the centre outwards.</summary>
    public float[]? lineLength { get; set; } = [4.9f, 4.7f, 4.4f, 3.6f, 2.3f];

    public float lineWidth { get; set; } = 0.1f;

    /// <summary>The grid cell size.</summary>
    public int step { get; set; } = 5;

    /// <summary>Snap the position to grid cells; when false the plane sits exactly where it was set.</summary>
    public bool useCell { get; set; } = true;

    /// <summary>The plane the mouse ray is tested against.</summary>
    public Plane plane => m_plane;

    /// <summary>The current orientation's normal.</summary>
    public Vector3 normal => m_normal;

    /// <summary>The point the plane was last set through.</summary>
    public Vector3 point => m_point;

    public int normalIndex => m_normalIndex;

    /// <summary>The last snapped offset in the plane's own space.</summary>
    public Vector3 lastLocal => m_lastLocal;

    public bool locked
    {
        get => m_locked;
        set => m_locked = value;
    }

    public HostEvent OnDestroyEvent => m_onDestroyEvent;

    /// <summary>Where the line from <paramref name="point"/> along <paramref name="direct"/> meets the plane.</summary>
    public static Vector3 GetIntersectWithLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var d = Vector3.Normalize(direct);
        return point + d * (Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(d, planeNormal));
    }

    /// <summary>Puts the plane through <paramref name="pos"/> facing <paramref name="inNormal"/>, then snaps the grid to <paramref name="rot"/>.</summary>
    public void SetPlanePosition(Vector3 inNormal, Vector3 pos, Quaternion rot)
    {
        var n = Vector3.Normalize(inNormal);
        m_plane = new Plane(n, -Vector3.Dot(n, pos));
        m_point = pos;
        m_position = pos;
        updateMesh(rot);
    }

    protected override void Awake()
    {
        transform.rotation = Quaternion.Identity;
        BuildGrid();
    }

    protected override void OnDestroy() => m_onDestroyEvent.Invoke();

    /// <summary>A copy has listeners of its own.</summary>
    protected override void CopyFrom(Component source) => m_onDestroyEvent = new HostEvent();

    private void updateMesh(Quaternion rot)
    {
        transform.position = Vector3.Zero;
        transform.rotation = rot;
        transform.Rotate(new Vector3(-90, 0, 0), Space.Self);
        var up = transform.up;
        if (m_normalIndex < 0 || Vector3.Dot(up, PlaneLockOrientations.Normal(m_normalIndex)) < 1)
            m_normalIndex = PlaneLockOrientations.Nearest(up);
        transform.rotation = PlaneLockOrientations.Rotation(m_normalIndex);
        m_normal = PlaneLockOrientations.Normal(m_normalIndex);
        if (useCell)
            SnapToCell();
        transform.position = m_position;
    }

    /// <summary>
    /// Cell snapping in the plane's own space, with the plane at the origin: the offset is the local position
    /// plus half the world up axis, its height rounded up for the right-angle orientations, its sides cut to
    /// whole cells toward zero.
    /// </summary>
    private void SnapToCell()
    {
        var halfUp = transform.TransformPoint(new Vector3(0, 0.5f, 0));
        var local = transform.InverseTransformPoint(m_position) + halfUp;
        var y = PlaneLockOrientations.IsRightAngle(m_normalIndex) ? MathF.Ceiling(local.Y) + halfUp.Y : local.Y;
        m_lastLocal = new Vector3((int)local.X / step * step, y, (int)local.Z / step * step);
        m_position = transform.TransformPoint(m_lastLocal);
    }

    /// <summary>Four lines a ring, one cell further out each ring, shortening toward the rim.</summary>
    private void BuildGrid()
    {
        if (lineRenderPrefab is not { } prefab || lineLength is not { } lengths)
            return;
        for (var i = 0; i < lengths.Length; i++)
        {
            var s = step;
            var e0 = -(lengths[i] + 0.5f) * s;
            var e1 = (lengths[i] - 0.5f) * s;
            float near = i * s, far = -(i + 1) * s;
            AddLine(prefab, new Vector3(far, 0, e0), new Vector3(far, 0, e1));
            AddLine(prefab, new Vector3(near, 0, e0), new Vector3(near, 0, e1));
            AddLine(prefab, new Vector3(e0, 0, near), new Vector3(e1, 0, near));
            AddLine(prefab, new Vector3(e0, 0, far), new Vector3(e1, 0, far));
        }
        prefab.SetActive(false);
    }

    private void AddLine(SceneObject prefab, Vector3 from, Vector3 to)
    {
        var line = Objects.Instantiate(prefab, parent: transform);
        line.transform.localPosition = Vector3.Zero;
        var renderer = line.GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"The lock plane's line template '{prefab.name}' has no line renderer.");
        renderer.positionCount = 2;
        renderer.SetPosition(0, from);
        renderer.SetPosition(1, to);
        renderer.startWidth = lineWidth;
        renderer.endWidth = lineWidth;
    }
}
