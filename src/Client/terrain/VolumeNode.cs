namespace Client.Terrain;

/// <summary>The octree nodes of one volume whose colliders the engine is still to rebuild, in arrival order.</summary>
public sealed record VolumeNode(uint volumeHandle)
{
    public List<uint> nodes { get; } = [];
}
