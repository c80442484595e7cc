using vantor.sandbox.binding;

namespace Tessarel;

/// <summary>A volume whose <see cref="data"/> is of one kind; reading another kind stored through the base is an error.</summary>
public abstract class Volume<TData> : Volume where TData : VolumeData
{
    public new TData? data
    {
        get => (TData?)base.data;
        set => base.data = value;
    }
}

/// <summary>A terrain volume: the engine's solid ground.</summary>
public sealed class TerrainVolume : Volume<TerrainVolumeData>
{
    /// <summary>The sandbox engine's terrain object the volume shows; collider rebuilds go back to it.</summary>
    public cObject? bindingObject { get; set; }

    public static SceneObject CreateSceneObject(TerrainVolumeData data, bool addRenderer, bool addCollider) =>
        CreateSceneObject<TerrainVolume, TerrainVolumeRenderer, TerrainVolumeCollider>("Terrain Volume", data, addRenderer, addCollider);
}

/// <summary>A terrain water volume: the engine's water.</summary>
public sealed class TerrainWaterVolume : Volume<TerrainWaterVolumeData>
{
    public cObject? bindingObject { get; set; }

    public static SceneObject CreateSceneObject(TerrainWaterVolumeData data, bool addRenderer, bool addCollider) =>
        CreateSceneObject<TerrainWaterVolume, TerrainWaterVolumeRenderer, TerrainVolumeCollider>("Terrain Water Volume", data, addRenderer, addCollider);
}

/// <summary>A volume of coloured cubes; its level of detail follows its own renderer, with no threshold by default.</summary>
public sealed class ColoredCubesVolume : Volume<ColoredCubesVolumeData>
{
    protected override VolumeRenderer? LodRenderer() => GetComponent<ColoredCubesVolumeRenderer>();

    protected override float defaultLodThreshold => 0.0f;

    public static SceneObject CreateSceneObject(ColoredCubesVolumeData data, bool addRenderer, bool addCollider) =>
        CreateSceneObject<ColoredCubesVolume, ColoredCubesVolumeRenderer, ColoredCubesVolumeCollider>("Colored Cubes Volume", data, addRenderer, addCollider);
}
