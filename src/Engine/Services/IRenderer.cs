namespace Engine.Services;

/// <summary>Draws the world once per frame.</summary>
public interface IRenderer
{
    void Render();

    /// <summary>Drops GPU copies of resources that no live object uses any more.</summary>
    void UnloadUnusedAssets();
}
