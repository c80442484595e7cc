using System.Numerics;
using Engine.Tests.Scenes;

namespace Engine.Tests.UI;

/// <summary>A fresh engine with a 1280×720 headless screen; helpers build UI objects under a screen canvas.</summary>
public abstract class UiTest : EngineTest
{
    /// <summary>Moves the pointer there, then presses the left button, and runs a frame.</summary>
    protected void PressAt(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.input.PressMouseButton(0);
        Host.RunFrame();
    }

    /// <summary>Moves the pointer there, then lets go of the left button, and runs a frame.</summary>
    protected void ReleaseAt(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.input.ReleaseMouseButton(0);
        Host.RunFrame();
    }

    /// <summary>Moves the pointer there, then clicks the left button, and runs a frame.</summary>
    protected void ClickAt(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.input.TapMouseButton(0);
        Host.RunFrame();
    }

    protected static Canvas ScreenCanvas(string name = "Canvas") => new SceneObject(name).AddComponent<Canvas>();

    protected static T Add<T>(Component parent, string name, Vector2 size, Vector2? position = null) where T : Component, new()
    {
        var node = new SceneObject(name);
        node.transform.SetParent(parent.transform, false);
        var rect = node.AddComponent<RectTransform>();
        // Anchored at the parent's bottom-left corner: under a screen canvas, positions are screen pixels.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position ?? Vector2.Zero;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : node.AddComponent<T>();
    }

    /// <summary>Sum of the triangles' areas in x/y.</summary>
    protected static float Area(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        var area = 0f;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    protected static Texture2D Texture(int width, int height) => new(width, height, TextureFormat.RGBA32, false);
}
