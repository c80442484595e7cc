using System.Numerics;
using Client.Core;

namespace Client.Terrain.Editor;

/// <summary>
/// Tells a mouse drag with button 0 apart: its start, its moves and its end. It has no ticks of its own; the
/// brush tools tick it from the editor tick.
/// </summary>
public sealed class TerrainHandle : Behaviour
{
    private Vector3 m_mousePosition;

    public bool IsDragging { get; private set; }

    public HostEvent OnBeginDrag { get; } = new();

    public HostEvent OnDrag { get; } = new();

    public HostEvent OnDrop { get; } = new();

    public void Tick()
    {
        if (Input.GetMouseButtonDown(0))
        {
            MouseDown();
        }
        else if (Input.GetMouseButtonUp(0) && IsDragging)
        {
            IsDragging = false;
            OnDrop.Invoke();
        }
        else if (Input.GetMouseButton(0) && IsDragging && Vector3.DistanceSquared(MousePosition(), m_mousePosition) >= 1e-10f)
        {
            OnDrag.Invoke();
            m_mousePosition = MousePosition();
        }
        else if (!Input.GetMouseButton(0) && IsDragging)
        {
            OnDrop.Invoke();
            IsDragging = false;
        }
    }

    protected override void OnDisable() => IsDragging = false;

    private void MouseDown()
    {
        m_mousePosition = MousePosition();
        IsDragging = true;
        OnBeginDrag.Invoke();
    }

    private static Vector3 MousePosition() => new(Input.mousePosition, 0);
}
