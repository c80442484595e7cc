using Client.Host.Console;
using Client.Shell;
using Engine;

namespace App.Tests;

/// <summary>
/// The engine's debug console, which a developer opens at any moment, is drawn over every screen the App builds in
/// its main scene: the hub's menu and loader, the shell's menu, the social panels, the chat, the web views and the dialogs.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class DebugConsoleOrderTests : IDisposable
{
    private readonly HeadlessHost _engine = new();

    public void Dispose()
    {
        LoginShellScene.Shutdown();
        if (UIMenu.instance is { } menu)
            Objects.DestroyImmediate(menu.sceneObject);
        _engine.Dispose();
    }

    [Fact]
    public void The_console_canvas_is_drawn_last_over_the_hub_menu_and_every_other_screen_of_the_main_scene()
    {
        var console = ConsoleWindowScene.Build().transform.Find(ConsolePaths.Window)!.sceneObject;
        LoginShellScene.Build();
        ClientScenes.AppManagerWithItsDialogs();
        console.SetActive(true);
        _engine.RunFrames(1);

        var drawn = CanvasRegistry.screenCanvases.ToArray();
        var consoleCanvas = console.GetComponentInParent<Canvas>()!;
        Assert.Contains(drawn, canvas => canvas.sceneObject.name == "MainCity");
        var notUnder = drawn.Where(canvas => canvas != consoleCanvas && canvas.sortingOrder >= consoleCanvas.sortingOrder).Select(canvas => canvas.sceneObject.name);
        Assert.Empty(notUnder);
        Assert.Same(consoleCanvas, drawn[^1]);
    }
}
