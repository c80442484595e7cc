namespace Engine.Rendering;

public enum MeshTopology { Triangles, Lines, LineStrip, Points }

/// <summary>Every mesh stores 32-bit indices; the back end splits what its GPU path cannot take.</summary>
public enum IndexFormat { UInt32 }
