namespace Engine.Rendering;

/// <summary>
/// The material values every instance of an instanced draw carries for itself: its colour, its main texture's
/// scale and offset, its glow and its layer of an albedo array. Draws that differ only in these can go as one.
/// </summary>
public static class InstanceValues
{
    public static readonly int color = Shader.PropertyToID("_Color");
    public static readonly int mainTexST = Shader.PropertyToID("_MainTex_ST");
    public static readonly int emission = Shader.PropertyToID("_EmissionColor");
    public static readonly int textureIndex = Shader.PropertyToID("_TextureIndex");

    public static bool Has(int id) => id == color || id == mainTexST || id == emission || id == textureIndex;
}
