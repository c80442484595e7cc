using System.Numerics;
using Client.Avatar.Content;

namespace AvatarContent;

/// <summary>
/// Part meshes are modelled upright; those shown on a bone with axes of its own (or on a part object made under one,
/// which takes its parent's axes) are turned into that bone's axes before they are written, so they stand as modelled.
/// The parts each table's columns dress are the model builder's; a mesh shown on bones of two different frames is an
/// error of the content.
/// </summary>
internal static class MeshFrames
{
    public static void Apply(ContentSet content)
    {
        var settings = (content.Rows.GetValueOrDefault("AvatarFbxSetting") ?? []).ToDictionary(row => row[0], row => row[1], StringComparer.Ordinal);
        var frames = new Dictionary<string, Quaternion>(StringComparer.Ordinal);
        foreach (var (model, part) in ModelsOnParts(content))
        {
            if (model.Length == 0 || model == "none")
                continue;
            var path = settings.GetValueOrDefault(model) ?? model;
            if (!content.Meshes.ContainsKey(path))
                continue;
            var frame = CarrierFrame(part);
            if (frames.TryGetValue(path, out var known) && known != frame)
                throw new InvalidOperationException($"The mesh '{path}' is shown on bones of two different frames.");
            frames[path] = frame;
        }
        foreach (var (path, frame) in frames)
        {
            if (frame != Quaternion.Identity)
                Turn(content.Meshes[path], Quaternion.Inverse(frame));
        }
    }

    /// <summary>The axes a part's mesh is shown in: its own bone's, or for a part object made under a bone, that bone's.</summary>
    private static Quaternion CarrierFrame(string part)
    {
        var (_, bone, parent) = BodyContent.Parts.First(p => p.Part == part);
        return AvatarRig.Bones.Any(b => b.name == bone) ? AvatarRig.FrameOf(bone) : AvatarRig.FrameOf(parent);
    }

    // The columns that put models on parts, by their places in the tables' rows (the key first).
    private static IEnumerable<(string model, string part)> ModelsOnParts(ContentSet content)
    {
        IEnumerable<string[]> Rows(string table) => content.Rows.GetValueOrDefault(table) ?? [];
        foreach (var row in Rows("AvatarHead"))
            yield return (row[3], "Head");
        foreach (var row in Rows("AvatarHair"))
        {
            yield return (row[3], "Hair");
            yield return (row[4], "Hair");
            yield return (row[5], "Hair");
        }
        foreach (var row in Rows("AvatarBoneSkin"))
        {
            yield return (row[2], row[0]);
            yield return (row[3], row[0]);
        }
        foreach (var row in Rows("AvatarClothes"))
        {
            yield return (row[4], "SpineClothes");
            yield return (row[10], "PelvisClothes");
        }
        foreach (var row in Rows("AvatarTrousers"))
            yield return (row[4], "WaistClothes");
        foreach (var row in Rows("AvatarOrnament"))
        {
            var parts = row[3].Split(',', StringSplitOptions.TrimEntries);
            var models = row[5].Split(',', StringSplitOptions.TrimEntries);
            for (var i = 0; i < Math.Min(parts.Length, models.Length); i++)
                yield return (models[i], parts[i]);
        }
    }

    private static void Turn(Mesh mesh, Quaternion rotation)
    {
        var vertices = mesh.ReadVertices().ToArray();
        var normals = mesh.ReadNormals().ToArray();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(vertices[i], rotation);
        for (var i = 0; i < normals.Length; i++)
            normals[i] = Vector3.Transform(normals[i], rotation);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
    }
}
