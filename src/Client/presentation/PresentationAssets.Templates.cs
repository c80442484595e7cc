/*
 * Builds the small object trees that serve as gizmo and helper templates, and enters a builder for
 * each under its resource path. RegisterGizmoTemplates hands the builders to AddTemplate, which
 * skips a path that is already taken. Simple shapes go through Single or Axes, which rely on
 * MeshPart for children with a mesh; composite ones have a builder that also fills in the fields
 * of the gizmo component on the root. Builders load meshes and materials by name and look up
 * shaders, so those must be registered by the time a builder runs.
 */
using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>The gizmo and helper templates: small objects of built-in meshes, lines and UI elements.</summary>
public static partial class PresentationAssets
{
    /// <summary>
    /// Used as a scale: 0.04 thick in X and Y and a full unit along Z, so the arrow's long
    /// direction is local Z. As it is not Vector3.One, Single puts it on a child.
    /// </summary>
    private static readonly Vector3 s_arrow = new(0.04f, 0.04f, 1f);

    private static void RegisterGizmoTemplates()
    {
        // Each bar is centred half a unit out and is one unit long, so a unit box reaches from the
        // origin to the axis tip. For X the position is (0.5, 0, 0) and the scale 0.04 + 0.96 = 1
        // along X, 0.04 across.
        AddTemplate("Prefabs/Gizmo/Translate", () => Axes("Translate", (axis, parent) => MeshPart(parent, axis.Name, BuiltinResources.Box, axis.Direction * 0.5f, Along(axis.Direction, 0.04f, 1f))));
        // For X, Across gives (2, 2, 2) - (1.99, 0, 0) = (0.01, 2, 2). Position is zero, so all
        // three parts share the root's centre.
        AddTemplate("Prefabs/Gizmo/Rotate", () => Axes("Rotate", (axis, parent) => MeshPart(parent, axis.Name, BuiltinResources.Cylinder, Vector3.Zero, Across(axis.Direction, 2f, 0.01f))));
        AddTemplate("Prefabs/Gizmo/Resize", () => Axes("Resize", (axis, parent) => MeshPart(parent, axis.Name, BuiltinResources.Box, axis.Direction, new Vector3(0.12f))));
        AddTemplate("Prefabs/Gizmo/Center", () => Single("Center", BuiltinResources.Sphere, new Vector3(0.15f)));
        AddTemplate("Prefabs/Gizmo/PortalFigure", () => Single("PortalFigure", BuiltinResources.Cylinder, new Vector3(1f, 0.05f, 1f)));
        AddTemplate("Prefabs/Gizmo/Round", Round);
        AddTemplate("Prefabs/Gizmo/UIFrame", () => UiImage("UIFrame", new Color(0, 1, 0.59f, 0.35f)));
        AddTemplate("Prefabs/Ui/Image", () => UiImage("Image", GizmoColors.White));
        AddTemplate("Prefabs/Gizmo/TranslateArrow", () => Single("TranslateArrow", BuiltinResources.Box, s_arrow));
        AddTemplate("Prefabs/Gizmo/TranslatePlane", TranslatePlane);
        AddTemplate("Prefabs/Gizmo/RotatePlaneQuarter", () => Single("RotatePlaneQuarter", BuiltinResources.Quad, new Vector3(0.5f)));
        AddTemplate("Prefabs/Gizmo/RotateRing", RotateRing);
        AddTemplate("Prefabs/Gizmo/RotateRingArrow", () => Single("RotateRingArrow", BuiltinResources.Box, new Vector3(0.1f, 0.1f, 0.3f)));
        AddTemplate("Prefabs/Gizmo/UIText", UiText);
        AddTemplate("Prefabs/Gizmo/Line", LineGizmo);
        AddTemplate("Prefabs/Gizmo/Cube", () => Single("Cube", BuiltinResources.Box, Vector3.One));
        AddTemplate("Prefabs/Gizmo/ProgressBar_Canvas", ProgressBar);
        // This path and the next come from DrawUtility's constants, so a rename there carries over
        // to the registration.
        AddTemplate(DrawUtility.RotateLineTemplatePath, RotateLine);
        AddTemplate(DrawUtility.PrimitiveTemplatePath, () => Single("template", BuiltinResources.Box, Vector3.One));
    }

    /// <summary>
    /// Direction must be a positive unit axis: Along and Across scale by its components, and a
    /// negative or diagonal one would give wrong sizes. Name becomes the name of the child object.
    /// </summary>
    private readonly record struct Axis(string Name, Vector3 Direction);

    private static readonly Axis[] s_axes = [new("X", Vector3.UnitX), new("Y", Vector3.UnitY), new("Z", Vector3.UnitZ)];

    /// <summary>
    /// Calls the part builder once per axis, in X, Y, Z order. The builder must parent what it
    /// makes to the root it is given, because its result is not collected here.
    /// </summary>
    private static SceneObject Axes(string name, Action<Axis, SceneObject> part)
    {
        var root = new SceneObject(name);
        foreach (var axis in s_axes)
            part(axis, root);
        return root;
    }

    /// <summary>A box scale that is long along the axis and thin across it.</summary>
    private static Vector3 Along(Vector3 axis, float thin, float length) => new Vector3(thin) + axis * (length - thin);

    /// <summary>A disc scale that is flat along the axis and wide across it.</summary>
    private static Vector3 Across(Vector3 axis, float wide, float flat) => new Vector3(wide) - axis * (wide - flat);

    /// <summary>
    /// A gizmo of one mesh. The engine sets the gizmo's own scale, so the mesh's proportions sit on a child and
    /// the root keeps unit scale; only a unit mesh may sit on the root itself.
    /// </summary>
    private static SceneObject Single(string name, string model, Vector3 scale)
    {
        var root = new SceneObject(name);
        // An exact comparison: any other scale, even a uniform one such as 0.5, takes the child
        // route below.
        if (scale == Vector3.One)
        {
            root.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(model);
            root.AddComponent<MeshRenderer>();
            return root;
        }
        // On this route the root has no renderer of its own; the mesh and renderer are on the
        // child "Body".
        MeshPart(root, "Body", model, Vector3.Zero, scale);
        return root;
    }

    /// <summary>The arc of a rotation, a ring of unit radius whose own renderer takes the arc; never recoloured, so it brings its own see-through yellow.</summary>
    private static SceneObject RotateRing()
    {
        var root = new SceneObject("RotateRing");
        root.AddComponent<MeshFilter>().sharedMesh = Client.Render.PrimitiveMeshes.Of(vantor.sandbox.binding.ePrimitiveShape.kShapeTorus);
        // Named throws if the shader is not registered. The with expression changes only the alpha
        // of a copy, so the shared yellow keeps its value.
        root.AddComponent<MeshRenderer>().sharedMaterial = Named(GizmoTransparentShader, "RotateRing", GizmoColors.Yellow with { a = GizmoColors.TransparentAlpha });
        return root;
    }

    /// <summary>
    /// The material is handed to the RoundLineRenderer and not to the three lines, whose renderers
    /// get none here.
    /// </summary>
    private static SceneObject Round()
    {
        var root = new SceneObject("Round");
        var rings = root.AddComponent<RoundLineRenderer>();
        rings.m_Material = BuiltinResources.Load<Material>("Materials/Line");
        rings.m_LineX = LineChild(root, "LineX");
        rings.m_LineY = LineChild(root, "LineY");
        rings.m_LineZ = LineChild(root, "LineZ");
        return root;
    }

    private static SceneObject RotateLine()
    {
        var root = new SceneObject("RotateLine");
        foreach (var name in (ReadOnlySpan<string>)["LineX", "LineY", "LineZ"])
            LineChild(root, name).useWorldSpace = false;
        return root;
    }

    /// <summary>
    /// Points are read in local space and the child is parented without keeping its world pose, so
    /// the lines move, turn and scale with the gizmo's root.
    /// </summary>
    private static LineRenderer LineChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        var line = child.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        return line;
    }

    private static SceneObject LineGizmo()
    {
        var root = new SceneObject("Line");
        var line = root.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // A material of its own, made from the loaded one, so that renaming or recolouring it
        // leaves the shared line material untouched.
        line.sharedMaterial = new Material(BuiltinResources.Load<Material>("Materials/Line")!) { name = "Gizmo line" };
        return root;
    }

    /// <summary>
    /// The quad is centred at 0.25 with size 0.5, so it covers 0 to 0.5 in X and Y with one corner
    /// at the root's origin. The two thin boxes run along its outer edges: Line1 at x = 0.5, Line2
    /// at y = 0.5. Changing the quad's size means moving both lines too.
    /// </summary>
    private static SceneObject TranslatePlane()
    {
        var root = new SceneObject("TranslatePlane");
        var plane = root.AddComponent<GizmoTranslatePlane>();
        plane.m_PlaneRenderer = MeshPart(root, "Plane", BuiltinResources.Quad, new Vector3(0.25f, 0.25f, 0), new Vector3(0.5f, 0.5f, 1)).GetComponent<MeshRenderer>();
        plane.m_Line1Renderer = MeshPart(root, "Line1", BuiltinResources.Box, new Vector3(0.5f, 0.25f, 0), new Vector3(0.01f, 0.5f, 0.01f)).GetComponent<MeshRenderer>();
        plane.m_Line2Renderer = MeshPart(root, "Line2", BuiltinResources.Box, new Vector3(0.25f, 0.5f, 0), new Vector3(0.5f, 0.01f, 0.01f)).GetComponent<MeshRenderer>();
        return root;
    }

    private static SceneObject UiImage(string name, Color color)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>().color = color;
        return root;
    }

    /// <summary>
    /// The text sits on a child of equal size, and GizmoUIText on the root reaches it through
    /// m_Text, which must be assigned before the settings below go through it.
    /// </summary>
    private static SceneObject UiText()
    {
        var root = new SceneObject("UIText");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(160, 40);
        var label = root.AddComponent<GizmoUIText>();
        var text = new SceneObject("Text");
        text.transform.SetParent(root.transform, false);
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(160, 40);
        label.m_Text = text.AddComponent<Text>();
        label.m_Text.font = Font.Default;
        label.m_Text.color = GizmoColors.Yellow;
        // A label wider than the 160 units runs past the rectangle on one line instead of
        // wrapping.
        label.m_Text.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.m_Text.fontSize = 20;
        label.m_Text.alignment = TextAnchor.MiddleCenter;
        return root;
    }

    private static SceneObject ProgressBar()
    {
        // A canvas of its own in the world, a hundredth of a unit per UI unit, so the ring shows where the gizmo stands.
        var root = new SceneObject("ProgressBar_Canvas");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(64, 64);
        root.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var bar = new SceneObject("ProgressBar");
        bar.transform.SetParent(root.transform, false);
        bar.AddComponent<RectTransform>();
        var ring = new SceneObject("Ring");
        ring.transform.SetParent(bar.transform, false);
        ring.AddComponent<RectTransform>().sizeDelta = new Vector2(64, 64);
        var image = ring.AddComponent<Image>();
        image.color = GizmoColors.Yellow;
        // The radial method and the fill amount take effect only with the Filled type. At amount 0
        // nothing of the ring shows until the amount is raised, up to 1 for the full circle.
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0;
        return root;
    }
}
