using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>
/// How much of a mesh one camera can show: by how many pixels its draw's world bounds stand across the camera's
/// view, a draw goes at a level of detail (<see cref="RaylibGpuMesh.Submesh(int, int)"/>). A level's grid cell
/// spans at most <see cref="PixelsPerCell"/> pixels wherever it is chosen, so what is drawn coarser moves by less
/// than that; a crowd of distant players costs the triangles a few pixels can show rather than those of a close-up.
/// </summary>
internal readonly struct ScreenDetail
{
    /// <summary>The whole mesh and four coarser levels.</summary>
    public const int Levels = 5;

    /// <summary>The most pixels one grid cell of a coarse level spans on screen.</summary>
    public const float PixelsPerCell = 4;

    private readonly Vector3 _camera;
    /// <summary>Pixels across per unit of size at a distance of one (perspective), or at any distance (orthographic).</summary>
    private readonly float _pixelsPerUnit;
    private readonly bool _orthographic;

    /// <summary>
    /// The detail of <paramref name="list"/>'s camera: by the pixels it draws (fewer at a render scale below one), and
    /// by the quality level's detail bias, as authored levels of detail are.
    /// </summary>
    public ScreenDetail(RenderList list)
        : this(list.cameraPosition, list.projectionMatrix, list.pixelRect.height * RaylibRenderer.DrawnScale(list) * QualitySettings.level.lodBias)
    {
    }

    /// <param name="pixelHeight">How many pixels tall the camera's view is.</param>
    public ScreenDetail(Vector3 camera, Matrix4x4 projection, float pixelHeight)
    {
        _camera = camera;
        _orthographic = projection.M44 == 1;
        _pixelsPerUnit = MathF.Abs(projection.M22) * pixelHeight * 0.5f;
    }

    /// <summary>Whether the camera's projection is orthographic: every face then faces it by its direction, not its place.</summary>
    public bool orthographic => _orthographic;

    /// <summary>Grid cells along each axis of a level's mesh.</summary>
    public static int CellsAt(int level) => level switch
    {
        1 => 12,
        2 => 6,
        3 => 3,
        4 => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Only the coarse levels have a grid."),
    };

    /// <summary>The level to draw <paramref name="item"/> at; 0 (whole) for a draw without bounds kept or one the camera is inside.</summary>
    public int LevelOf(in DrawItem item) =>
        item.renderer is { registryIndex: >= 0 } renderer ? LevelOf(in RendererRegistry.WorldBounds(renderer.registryIndex)) : 0;

    /// <summary>The level to draw something of these world bounds at; 0 (whole) when the camera is inside them.</summary>
    public int LevelOf(in Bounds bounds)
    {
        if (_pixelsPerUnit <= 0) return 0;
        var radius = bounds.extents.Length();
        var distance = Vector3.Distance(_camera, bounds.center);
        if (!_orthographic && distance <= radius) return 0;
        var pixels = 2 * radius * _pixelsPerUnit / (_orthographic ? 1 : distance);
        for (var level = Levels - 1; level > 0; level--)
            if (pixels <= CellsAt(level) * PixelsPerCell) return level;
        return 0;
    }
}
