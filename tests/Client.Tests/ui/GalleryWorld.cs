using Client.Tests.Binding;
using Client.Tests.Render;
using Client.UI;
using Client.Core;

namespace Client.Tests.Ui;

/// <summary>The stand-in engine's gallery, whose UI has every kind of widget, loaded and stepped as the running engine would: its frame, the client's frame, the UI tick.</summary>
internal static unsafe class GalleryWorld
{
    public static void Load(HeadlessHost host)
    {
        RuntimeValue.isRunning = true; // the gallery is a running game: its screen UI shows
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(StandInWorldKind.Gallery));
        Step(host, 4);
    }

    public static void Unload(HeadlessHost host)
    {
        ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(StandInWorldKind.None);
        Step(host, 1);
    }

    public static void Step(HeadlessHost host, int frames)
    {
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        for (var frame = 0; frame < frames; frame++)
        {
            step(1);
            host.RunFrames(1);
            SandboxBehaviourManager.Instance.Update(); // the engine's late update runs the UI's tick
        }
    }

    /// <summary>The live widget or root panel the engine named so.</summary>
    public static SceneObject Widget(UiFactory factory, string name) =>
        factory.UiObjectList.Concat(factory.UiCanvasList).Single(widget => Engine.Scenes.Objects.IsAlive(widget) && widget.name == name);
}
