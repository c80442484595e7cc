using Client.Render;
using System.Numerics;
using vantor.sandbox.binding;
using Client.Host;
using Client.Presentation;
using Client.Tests.Binding;
using Engine;
using Client.Core;

namespace Client.Tests.Host.Control;

public class GizmoHoverTests : SandboxHostTest
{
    private readonly SandboxManager _host;

    public GizmoHoverTests()
    {
        _host = WakeHost();
        _host.m_textureDefaultCursor = new Texture2D(8, 8);
        _host.m_textureCursorHoverObject = new Texture2D(32, 16);
        // The hover draws through the scene's debug drawer.
        new SceneObject("DrawUtility").AddComponent<DrawUtility>();
    }

    /// <summary>An engine object of the type, with a gizmo component of the colour code, and its scene object under the id.</summary>
    private static (nint Engine, MeshRenderer Renderer) Gizmo(int objId, eSandboxType type, int colorCode)
    {
        var engineObject = StandIn.CreateObject(type);
        var component = StandIn.AddComponent(engineObject, eSandboxType.kType_sGizmoComponent);
        // The colour lives on the engine's component, not on the scene object, so a hover has to
        // read it back from there.
        StandIn.SetValue(component, "sGizmoComponent::get_ColorInt", colorCode);
        var node = new SceneObject($"gizmo {objId}");
        RenderBackend.Current.objects.Register(objId, node);
        return (engineObject, node.AddComponent<MeshRenderer>());
    }

    /// <summary>
    /// The arguments are packed as bytes in the callback's order: the object left, its id, the
    /// object entered, its id. A result of 0 is required on each call.
    /// </summary>
    private static void Hover(nint leave, int leaveObjId, nint hover, int hoverObjId)
    {
        using var args = new CallbackArgs().Add(leave).Add(leaveObjId).Add(hover).Add(hoverObjId);
        Assert.Equal(0, StandIn.InvokeCallback("gizmoHover", 0, args.Bytes));
    }

    [Fact]
    public void Leaving_all_gizmos_shows_the_default_picture_at_the_corner()
    {
        Hover(0, 0, 0, 0);
        Assert.Same(_host.m_textureDefaultCursor, Headless.cursor.picture);
        Assert.Equal(Vector2.Zero, Headless.cursor.hotspot);
    }

    [Fact]
    public void Hovering_re_applies_the_engine_colour_and_skips_ids_and_types_it_cannot_recolour()
    {
        var (left, leftRenderer) = Gizmo(1, eSandboxType.kType_cGizmo, 2);
        // Code 1 | 0x1000 is 0x1001, which must come out as opaque green (0, 1, 0, 1) below.
        var (hovered, hoveredRenderer) = Gizmo(2, eSandboxType.kType_cGizmo, 1 | 0x1000);
        var (plain, plainRenderer) = Gizmo(3, eSandboxType.kType_cObject, 0);

        Hover(left, 99, hovered, 2); // the left one's id is not in the table
        Assert.Same(_host.m_textureCursorHoverObject, Headless.cursor.picture);
        // The hotspot is the middle of the 32 x 16 hover texture: (16, 8).
        Assert.Equal(new Vector2(16, 8), Headless.cursor.hotspot);
        Assert.Null(leftRenderer.sharedMaterial);
        Assert.Equal(new Color(0, 1, 0, 1), hoveredRenderer.sharedMaterial!.color);

        Hover(hovered, 2, plain, 3); // a hovered object that is no gizmo keeps its looks
        Assert.Null(plainRenderer.sharedMaterial);
        Assert.DoesNotContain(Logged, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void The_engine_focus_request_reaches_the_host_flag()
    {
        // False is sent before true, so the flag is seen to follow both values whatever it started
        // as.
        using (var args = new CallbackArgs().Add(false))
            StandIn.InvokeCallback("setFocus", 0, args.Bytes);
        Assert.False(_host.clientHasFocus);
        using (var args = new CallbackArgs().Add(true))
            StandIn.InvokeCallback("setFocus", 0, args.Bytes);
        Assert.True(_host.clientHasFocus);
    }
}
