namespace Client.Device;

/// <summary>The render-pipeline profiles the device quality chooses between.</summary>
public enum RenderProfile { Low, Medium, High }

/// <summary>The renderer's quality switches, as start-up and the device quality set them.</summary>
public static class RenderQuality
{
    /// <summary>0 (low) to 3; the global initialisation sets 3 before the device quality refines it.</summary>
    public static int qualityLevel { get; set; }

    public static RenderProfile profile { get; set; } = RenderProfile.High;

    /// <summary>The most detailed shader level the renderer uses.</summary>
    public static int maximumShaderLod { get; set; } = int.MaxValue;
}
