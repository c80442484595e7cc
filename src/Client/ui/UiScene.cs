namespace Client.UI;

/// <summary>What a scene holds for the in-world UI: the factory with its frame update and touch routing, its default canvas and the panels root.</summary>
public static class UiScene
{
    public static UiFactory Build()
    {
        var host = new SceneObject("UiFactory");
        host.SetActive(false);
        var factory = host.AddComponent<UiFactory>();
        host.AddComponent<UiUpdateManager>();
        host.AddComponent<UiTouchManager>();
        var canvas = new SceneObject("DefaultCanvas");
        canvas.transform.SetParent(host.transform, false);
        canvas.AddComponent<RectTransform>();
        factory.DefaultCanvs = canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panels = new SceneObject("PanelsRoot");
        panels.transform.SetParent(host.transform, false);
        factory.PanelsRoot = panels;
        host.SetActive(true);
        return factory;
    }
}
