/*
 * Builds the first-login window as one inactive object tree and hands its window component
 * references to the parts it drives. Window, which AvatarSignUpAssets registers as a resource
 * builder, creates the root and the component, then lets GenderPage and SuitPage each build a
 * page, store its controls in the component's fields and return the page. Stage and Avatar build
 * free-standing templates that Inactive then hangs under the root. The helpers at the end create
 * single controls, and Place measures their positions from centre to centre, so the page
 * coordinates below are offsets from the middle of the window.
 */
using System.Numerics;
using Client.Avatar.Content;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The first-login window built in code for the desktop window: page 1 with the two gender buttons; page 2 with
/// the stage camera's picture (which is also the swipe area), the arrows, the five place points with their
/// highlight, the gender switch and Next. The stage and avatar templates ride inactive inside the window.
/// </summary>
public static class AvatarSignUpTemplates
{
    public static readonly Vector2 PreviewSize = new(900, 1300);
    public static readonly Color BackdropColor = new(0.08f, 0.1f, 0.14f, 1f);
    public static readonly Color PointColor = new(1, 1, 1, 0.35f);
    public static readonly Color HighlightColor = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Color StageBackground = new(0.2f, 0.3f, 0.4f, 1f);

    /// <summary>Where the stage camera stands before place 0, looking along +z at the avatars turned towards it.</summary>
    public static readonly Vector3 CameraPosition = new(0, 1.0f, -5.5f);

    public const float CameraFieldOfView = 24f;
    private const float PointSpacing = 60f;
    private const float PointEdge = 24f;

    public static SceneObject Window()
    {
        var root = StandardControls.CreatePanel();
        root.name = "AvatarNewLogIn";
        // Turned off before the component is added and filled, so the window is not active while
        // its fields are still empty.
        root.SetActive(false);
        root.GetComponent<Image>()!.color = BackdropColor;
        var window = root.AddComponent<AvatarNewLogin>();
        window.m_GenderRoot = GenderPage(root, window);
        window.m_ChooseSuitRoot = SuitPage(root, window);
        window.m_RenderAvatarPrefab = Inactive(Stage(), root);
        window.m_AvatarPrefab = Inactive(Avatar(), root);
        // Showcase builds new clips on each call, so these are separate objects from the ones
        // Avatar puts on the animator, with the same names; "Idle" is only on the animator.
        window.m_AnimationClips = AvatarSignUpClips.Showcase();
        return root;
    }

    private static SceneObject GenderPage(SceneObject root, AvatarNewLogin window)
    {
        var page = Filling("GenderRoot", root);
        window.m_BtnMalePage1 = ButtonOn(page, "Male", new Vector2(-220, 0), new Vector2(360, 160), "Male", 48);
        window.m_BtnFemalePage1 = ButtonOn(page, "Female", new Vector2(220, 0), new Vector2(360, 160), "Female", 48);
        return page;
    }

    private static SceneObject SuitPage(SceneObject root, AvatarNewLogin window)
    {
        var page = Filling("ChooseSuitRoot", root);
        // Starts hidden, so activating the root shows the gender page alone.
        page.SetActive(false);
        var preview = new SceneObject("Preview");
        // The vertical layout hangs on this rectangle: centred at 120 and 1300 high, it spans -530
        // to 770. The gender switch (805 to 895) sits above it, the points (-604 to -556) and Next
        // (-825 to -695) below, so a change to PreviewSize.Y means moving those by hand.
        Place(preview.AddComponent<RectTransform>(), page, new Vector2(0, 120), PreviewSize);
        window.m_RenderImage = preview.AddComponent<RawImage>();
        preview.AddComponent<EventTrigger>();
        window.m_avatarFisrtLoginDragMove = preview.AddComponent<AvatarFisrtLoginDragMove>();
        // The arrows follow the picture's width: 900 / 2 + 40 puts their centres at 490 either
        // side, and with a width of 70 they start 5 units outside its edge.
        window.m_BtnArrowLeft = ButtonOn(page, "ArrowLeft", new Vector2(-PreviewSize.X / 2 - 40, 120), new Vector2(70, 160), "<", 56);
        window.m_BtnArrowRight = ButtonOn(page, "ArrowRight", new Vector2(PreviewSize.X / 2 + 40, 120), new Vector2(70, 160), ">", 56);
        // Both switch buttons take the same place and overlap while both are active, so showing
        // one means hiding the other.
        window.m_BtnMalePage2 = ButtonOn(page, "Male", new Vector2(330, 850), new Vector2(240, 90), "Male", 36);
        window.m_BtnFemalePage2 = ButtonOn(page, "Female", new Vector2(330, 850), new Vector2(240, 90), "Female", 36);
        (window.m_PointsList, window.m_HighlightedPoint) = Points(page);
        window.m_BtnNext = ButtonOn(page, "Next", new Vector2(0, -760), new Vector2(480, 130), "Next", 48);
        return page;
    }

    /// <summary>
    /// Makes one dot per offered outfit, so the row grows with ChoiceCount, and returns the
    /// transforms in place order.
    /// </summary>
    private static (Transform[] points, Transform highlight) Points(SceneObject page)
    {
        var row = new SceneObject("Points");
        Place(row.AddComponent<RectTransform>(), page, new Vector2(0, -580), new Vector2(PointSpacing * AvatarSignUpSuits.ChoiceCount, PointEdge * 2));
        var points = new Transform[AvatarSignUpSuits.ChoiceCount];
        // Centres the dots on the row: with five, index 0 lands at (0 - 2) * 60 = -120, index 2 at
        // 0 and index 4 at 120. Dividing by 2f keeps the half step an even count needs.
        for (var i = 0; i < points.Length; i++)
            points[i] = Dot(row, "Point" + i, new Vector2((i - (points.Length - 1) / 2f) * PointSpacing, 0), PointEdge, PointColor);
        // Created last, so it comes after the dots among the row's children; it starts at the
        // centre, on the middle one of five, and is 1.4 times their size.
        return (points, Dot(row, "Highlight", Vector2.Zero, PointEdge * 1.4f, HighlightColor));
    }

    /// <summary>The stage: a camera that sees only the avatars' layer, facing place 0 from its local x of 0.</summary>
    private static SceneObject Stage()
    {
        var stage = new SceneObject("RenderAvatar");
        var eye = new SceneObject("StageCamera");
        eye.transform.SetParent(stage.transform, false);
        // Position and rotation are local, so the camera and light keep their view of the avatars
        // wherever the stage itself is put.
        eye.transform.localPosition = CameraPosition;
        var camera = eye.AddComponent<Camera>();
        // The mask has one bit per layer; shifting 1 by the layer number leaves just that layer
        // visible to this camera.
        camera.cullingMask = 1 << AvatarUtil.s_avatarSettingObjLayer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = StageBackground;
        camera.fieldOfView = CameraFieldOfView;
        var light = new SceneObject("StageLight");
        light.transform.SetParent(stage.transform, false);
        // Yaw, pitch and roll are in radians here, about 17 and 34 degrees.
        light.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0);
        light.AddComponent<Light>().type = LightType.Directional;
        return stage;
    }

    /// <summary>The avatar model with the showcase clips and "Idle" on its animator.</summary>
    private static SceneObject Avatar()
    {
        var model = AvatarModelTemplate.Build();
        var animator = model.GetComponent<Animator>()!;
        foreach (var clip in AvatarSignUpClips.Showcase())
            animator.AddClip(clip);
        animator.AddClip(AvatarSignUpClips.IdleClip());
        return model;
    }

    /// <summary>
    /// Deactivates the template before parenting it, and keeps its local placement unchanged under
    /// the root.
    /// </summary>
    private static SceneObject Inactive(SceneObject template, SceneObject root)
    {
        template.SetActive(false);
        template.transform.SetParent(root.transform, false);
        return template;
    }

    private static SceneObject Filling(string name, SceneObject parent)
    {
        var node = new SceneObject(name);
        var rect = node.AddComponent<RectTransform>();
        node.transform.SetParent(parent.transform, false);
        // Anchors on opposite corners with a zero size difference make the node exactly as large
        // as its parent, also when the parent is resized.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return node;
    }

    private static Transform Dot(SceneObject parent, string name, Vector2 position, float edge, Color color)
    {
        var node = StandardControls.CreateImage();
        node.name = name;
        var rect = node.GetComponent<RectTransform>()!;
        Place(rect, parent, position, new Vector2(edge, edge));
        node.GetComponent<Image>()!.color = color;
        return node.transform;
    }

    private static Button ButtonOn(SceneObject parent, string name, Vector2 position, Vector2 size, string label, int fontSize)
    {
        var node = StandardControls.CreateButton();
        node.name = name;
        Place(node.GetComponent<RectTransform>()!, parent, position, size);
        // The label is a child of the stock button, so it is searched for below the node, inactive
        // children included.
        var text = node.GetComponentInChildren<Text>(includeInactive: true)!;
        text.text = label;
        text.fontSize = fontSize;
        return node.GetComponent<Button>()!;
    }

    private static void Place(RectTransform rect, SceneObject parent, Vector2 position, Vector2 size)
    {
        rect.sceneObject.transform.SetParent(parent.transform, false);
        // With both anchors in one point, sizeDelta is the actual size. Anchors and pivot are set
        // before the position because anchoredPosition is measured between them.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
