using vantor.sandbox.binding;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Render;
using Client.UI;
using Client.UI.Editor;
using Client.Core;

namespace Client.Tests.Ui;

/// <summary>A scene with the UI factory, and engine UI objects made through the render callbacks.</summary>
public abstract unsafe class UiTest : RenderTest
{
    protected UiFactory Factory { get; }

    /// <param name="uiEditor">Build the scene as an editor start does, with the UI editor in place.</param>
    protected UiTest(bool uiEditor = false)
    {
        // Comes before Build, so that the scene is built with the editor choice already made.
        UiEditor.Install(onlyPlayer: !uiEditor);
        Factory = UiScene.Build();
        Track(Factory.sceneObject);
        Headless.RunFrames(1);
        Factory.GetComponent<UiUpdateManager>()!.UpdateScreenUiScale();
        // Cleared last, so that tests don't see what the set-up itself sent.
        StandInWorld.ClearNotifications();
    }

    /// <summary>An engine UI object with the component of its kind, shown and taking ray casts, under an optional engine parent.</summary>
    protected sealed record Ui(int Id, nint Object, nint Component, sGuid Guid)
    {
        /// <summary>
        /// Looked up by id on each access, so it needs the backend that is current at that moment.
        /// </summary>
        public SceneObject Node => RenderBackend.Current.objects.Get(Id);
    }

    /// <summary>
    /// The component must be the one that belongs to the type, since the values below are set under
    /// that component's entry names. The setUp action runs after the defaults and before
    /// createObject: it can override them, and the client sees its values from the start.
    /// </summary>
    protected static Ui Make(eSandboxType type, eSandboxType component, Action<nint>? setUp = null, Ui? parent = null, string name = "widget")
    {
        var (obj, guid) = EngineObject(type, name);
        var render = StandIn.AddComponent(obj, eSandboxType.kType_sRenderComponent);
        var c = StandIn.AddComponent(obj, component);
        if (parent is not null)
            StandIn.SetValue(StandIn.AddComponent(obj, eSandboxType.kType_sTransform), "sTransform::parentObject", parent.Object);
        if (type is eSandboxType.kType_cUiScreenUiObject)
            StandIn.SetValue(c, "sUiScreenUiComponent::api_getShowable", true);
        else if (type is eSandboxType.kType_cUiSurfaceUiObject)
            StandIn.SetValue(c, "sUiSurfaceUiComponent::api_getShowable", true);
        else
        {
            StandIn.SetValue(c, "sUiWidgetComponent::api_getShowable", true);
            StandIn.SetValue(c, "sUiWidgetComponent::get_raycastTarget", true);
            StandIn.SetValue(c, "sUiWidgetComponent::api_getAlpha", 1.0);
            StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_get_addedSize", new sVector2(200, 100));
        }
        setUp?.Invoke(c);
        var id = CallInt("createObject", Args().Add(obj).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        // The id exists only once the client has created the object, so it is written back to the
        // render component afterwards.
        StandIn.SetValue(render, "sRenderComponent::platformId", id);
        return new Ui(id, obj, c, guid);
    }

    protected static void Update(Ui ui) => Call("updateUI", Args().Add(ui.Id).Add(ui.Object));

    protected static Ui Screen() => Make(eSandboxType.kType_cUiScreenUiObject, eSandboxType.kType_sUiScreenUiComponent, name: "screen");
}
