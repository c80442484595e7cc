using Engine;

namespace Client.Render;

/// <summary>Which parent each decal lies on and which decal mesh draws it, both by the decal's controller node.</summary>
public sealed class DecalLinks
{
    public Dictionary<SceneObject, SceneObject> m_dicDecalToParent { get; } = [];

    public Dictionary<SceneObject, SceneObject> m_dicDecalControllerToDecalMesh { get; } = [];

    public void Forget(SceneObject controller)
    {
        m_dicDecalToParent.Remove(controller);
        m_dicDecalControllerToDecalMesh.Remove(controller);
    }
}
