using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>
/// Debug drawing for the engine: free lines and phantom meshes asked for during the engine's update are
/// shown for that one frame, gizmo objects are recoloured with the engine's colour codes, and cameras are
/// made from the app's camera template.
/// </summary>
public sealed class DrawUtility : Behaviour
{
    /// <summary>Lines shorter than this have no direction to look along and are dropped.</summary>
    public const float MinimumLength = 0.0001f;

    public const string CameraTemplatePath = "Prefabs/Camera/MainCamera";
    private const string PhantomSourcePath = "Materials/UnlitTransparent";
    private const float LineWidth = 0.02f;

    private readonly List<FreeLine> _queued = [];
    private readonly List<LineRenderer> _shown = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly GizmoColors _gizmoColors = new();
    private Material? _lineMaterial;
    private Material? _phantomMaterial;

    private static DrawUtility? s_instance;

    /// <summary>The debug-drawing singleton; null before its scene component wakes and after it is destroyed.</summary>
    public static DrawUtility? instance => Objects.IsAlive(s_instance) ? s_instance : null;

    /// <summary>The lines queued since the last <see cref="Draw"/>.</summary>
    public IReadOnlyList<FreeLine> queuedLines => _queued;

    /// <summary>How many of the line renderers show a line this frame.</summary>
    public int shownLineCount { get; private set; }

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    /// <param name="layer">Kept for the engine's call shape; debug lines show on every layer.</param>
    public void DrawFreeLine(int layer, Vector3 start, Vector3 end, Vector3 up, Color color)
    {
        var line = new FreeLine(start, end, up, color);
        if (line.Length >= MinimumLength)
            _queued.Add(line);
    }

    /// <summary>Shows the lines queued since the last call and forgets them, so each shows for one frame.</summary>
    public void Draw()
    {
        for (var i = 0; i < _queued.Count; i++)
            Show(LineRenderer(i), _queued[i]);
        for (var i = _queued.Count; i < _shown.Count; i++)
            _shown[i].enabled = false;
        shownLineCount = _queued.Count;
        _queued.Clear();
    }

    /// <summary>Gives every mesh renderer under the object (itself included) the gizmo material of the code; a code that picks no colour changes nothing.</summary>
    public void UpdateGizmoColor(SceneObject obj, int colorCode)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_gizmoColors.MaterialOf(colorCode) is not { } material)
            return;
        obj.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
            renderer.sharedMaterial = material;
        _renderers.Clear();
    }

    /// <summary>An instance of the camera template, named and placed; null when the app package has no such template.</summary>
    public SceneObject? CreateCamera(string name, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (BuiltinResources.Load<SceneObject>(CameraTemplatePath) is not { } node)
            return null;
        node.name = name;
        node.transform.position = position;
        return node;
    }

    /// <summary>Draws the mesh once, this frame only, with the shared semi-transparent phantom material on the layer.</summary>
    public void drawPhantomMesh(Mesh mesh, Matrix4x4 matrix, int layer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Graphics.DrawMesh(mesh, matrix, _phantomMaterial ??= PhantomMaterial(), layer);
    }

    private static Material PhantomMaterial() => BuiltinResources.Load<Material>(PhantomSourcePath) is { } source
        ? new Material(source) { name = "Phantom", color = new Color(1, 1, 1, 0.4f) }
        : throw new InvalidOperationException($"The built-in material '{PhantomSourcePath}' is missing.");

    private LineRenderer LineRenderer(int index)
    {
        if (index < _shown.Count)
            return _shown[index];
        var node = new SceneObject($"DebugLine {index}");
        node.transform.SetParent(transform, false);
        var renderer = node.AddComponent<LineRenderer>();
        renderer.positionCount = 2;
        renderer.startWidth = renderer.endWidth = LineWidth;
        renderer.sharedMaterial = _lineMaterial ??= BuiltinResources.Load<Material>("Materials/Line");
        _shown.Add(renderer);
        return renderer;
    }

    private static void Show(LineRenderer renderer, FreeLine line)
    {
        renderer.SetPosition(0, line.Start);
        renderer.SetPosition(1, line.End);
        renderer.startColor = renderer.endColor = line.Color;
        renderer.enabled = true;
    }
}
