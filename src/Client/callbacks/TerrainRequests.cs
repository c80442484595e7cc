using Client.Terrain;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The terrain editor's requests go to the terrain host unchanged; without one they fail.</summary>
public static class TerrainRequests
{
    public static TerrainManager Host => Required.Present(TerrainManager.Instance, "The terrain host (TerrainManager)");

    /// <summary>Writes the brush hit position into the engine's three floats.</summary>
    public static unsafe void WriteHitPosition(float* vector3)
    {
        var position = Host.hitPosition;
        vector3[0] = position.X;
        vector3[1] = position.Y;
        vector3[2] = position.Z;
    }
}
