using Client.Avatar.Content;
using Client.Content;
using Client.Content.Tables;
using DevPlatform.Content;
using AvatarContent;

namespace AvatarContent.Tests;

/// <summary>
/// The committed avatar content as the client meets it: the tables read from their CSV texts, every bundle packed by
/// the content tool from its committed folder and loaded, and a copy of the model template.
/// </summary>
public sealed class AvatarContentFixture : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly string _bundles = Directory.CreateTempSubdirectory("avatar-bundles-").FullName;

    public AvatarContentFixture()
    {
        Root = ContentGenerator.FindRepositoryRoot(AppContext.BaseDirectory);
        foreach (var folder in Directory.EnumerateDirectories(Path.Combine(Root, ContentGenerator.BundleFolder)))
        {
            var file = Path.Combine(_bundles, Path.GetFileName(folder));
            File.WriteAllBytes(file, BundleWriter.Write(folder));
            Bundles.Add(Path.GetFileName(folder), AssetBundle.LoadFromFile(file));
        }
        Model = AvatarModelTemplate.Build();
    }

    public string Root { get; }

    public Dictionary<string, AssetBundle> Bundles { get; } = new(StringComparer.Ordinal);

    public SceneObject Model { get; }

    public OrderedDictionary<string, T> Table<T>(string name) where T : new() =>
        Serializer.Deserialize<T>(File.ReadAllText(Path.Combine(Root, ContentGenerator.TableFolder, name + ".csv")));

    /// <summary>Every object under the model's root, at any depth, the root itself left out, parents first.</summary>
    public List<Transform> Objects()
    {
        var found = new List<Transform>();
        void Walk(Transform node)
        {
            for (var i = 0; i < node.childCount; i++)
            {
                found.Add(node.GetChild(i));
                Walk(node.GetChild(i));
            }
        }
        Walk(Model.transform);
        return found;
    }

    public List<string> ObjectNames() => Objects().ConvertAll(node => node.sceneObject.name);

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_bundles, recursive: true);
    }
}
