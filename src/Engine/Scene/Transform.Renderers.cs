namespace Engine;

public sealed partial class Transform
{
    // The registered renderers on this object, linked through the renderers themselves: a change here
    // marks them for the next frame's lists without any search.
    private Renderer? _firstRenderer;

    internal void LinkRenderer(Renderer renderer)
    {
        renderer.linkedTransform = this;
        renderer.nextOnTransform = _firstRenderer;
        _firstRenderer = renderer;
    }

    internal void UnlinkRenderer(Renderer renderer)
    {
        if (_firstRenderer == renderer) _firstRenderer = renderer.nextOnTransform;
        else
        {
            var before = _firstRenderer;
            while (before is not null && before.nextOnTransform != renderer) before = before.nextOnTransform;
            if (before is not null) before.nextOnTransform = renderer.nextOnTransform;
        }
        renderer.linkedTransform = null;
        renderer.nextOnTransform = null;
    }

    /// <summary>Tells the render lists that what this object's renderers draw may have changed.</summary>
    internal void MarkRenderersChanged()
    {
        for (var renderer = _firstRenderer; renderer is not null; renderer = renderer.nextOnTransform)
            RendererRegistry.MarkChanged(renderer);
    }
}
