namespace Client.Core;

/// <summary>Which parent each decal lies on and which decal mesh draws it, both by the decal's controller node.</summary>
public sealed class DecalLinks
{
    public Dictionary<SceneObject, SceneObject> m_dicDecalToParent { get; } = [];

    public Dictionary<SceneObject, SceneObject> m_dicDecalControllerToDecalMesh { get; } = [];

    /// <summary>The decal mesh of a decal's controller, appended after the controller in object snapshots.</summary>
    public SceneObject? DecalMeshOf(SceneObject controller) => m_dicDecalControllerToDecalMesh.GetValueOrDefault(controller);

    public void Forget(SceneObject controller)
    {
        m_dicDecalToParent.Remove(controller);
        m_dicDecalControllerToDecalMesh.Remove(controller);
    }
}
