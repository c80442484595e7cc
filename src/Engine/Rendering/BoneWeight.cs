namespace Engine.Rendering;

/// <summary>Up to four bones influencing one vertex; weights should sum to one.</summary>
public record struct BoneWeight(
    int boneIndex0, float weight0,
    int boneIndex1, float weight1,
    int boneIndex2, float weight2,
    int boneIndex3, float weight3);
