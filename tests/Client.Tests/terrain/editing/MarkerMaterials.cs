using Engine;

namespace Client.Tests.Terrain.Editing;

/// <summary>The brush marker's three materials, as stand-ins only where the app has not entered them itself.</summary>
internal static class MarkerMaterials
{
    public static void Ensure()
    {
        foreach (var path in new[] { "Materials/BrushShape", "Materials/BrushShapeRim", "Materials/CubeWireframe" })
        {
            if (!BuiltinResources.Exists(path))
                BuiltinResources.Register(path, () => new Material(BuiltinResources.Load<Material>("Materials/UnlitTransparent")!) { name = path });
        }
    }
}
