using AvatarContent;

namespace AvatarContent.Tests;

public class GeneratedContentTests
{
    // The client and the platform read the committed files, not the generator, so a change to the generator
    // without a run of it would ship content that disagrees with it.
    [Fact]
    public void The_committed_avatar_content_is_what_the_generator_makes()
    {
        var root = ContentGenerator.FindRepositoryRoot(AppContext.BaseDirectory);
        var scratch = Directory.CreateTempSubdirectory("avatar-content-").FullName;
        try
        {
            // The generator keeps each table's two header rows; it is given the committed ones and nothing else.
            var tables = Path.Combine(scratch, ContentGenerator.TableFolder);
            Directory.CreateDirectory(tables);
            foreach (var table in ContentGenerator.Tables)
                File.WriteAllLines(Path.Combine(tables, table + ".csv"), File.ReadLines(Path.Combine(root, ContentGenerator.TableFolder, table + ".csv")).Take(2));
            ContentGenerator.WriteAll(scratch);

            var made = ContentGenerator.OwnedFiles(scratch).Concat(ContentGenerator.Tables.Select(t => $"{ContentGenerator.TableFolder}/{t}.csv"))
                .Append(ContentGenerator.TableTextsFile).ToHashSet(StringComparer.Ordinal);
            var committed = ContentGenerator.OwnedFiles(root).ToHashSet(StringComparer.Ordinal);
            var stale = made.Order(StringComparer.Ordinal)
                .Select(file => !File.Exists(Path.Combine(root, file)) ? $"{file} (missing)"
                    : !File.ReadAllBytes(Path.Combine(root, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, file))) ? $"{file} (differs)" : null)
                .Concat(committed.Where(file => !made.Contains(file)).Order(StringComparer.Ordinal).Select(file => $"{file} (no longer generated)"))
                .OfType<string>().ToList();
            Assert.True(stale.Count == 0,
                $"The avatar content is stale, first {stale.FirstOrDefault()}; {stale.Count} files in all.\n" +
                "Run `dotnet run --project tools/AvatarContent` from the repository root.");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void The_whole_output_stays_small()
    {
        var root = ContentGenerator.FindRepositoryRoot(AppContext.BaseDirectory);
        var bytes = ContentGenerator.Generate(root).Values.Sum(file => (long)file.Length);
        Assert.True(bytes < 5_000_000, $"The generated avatar content is {bytes} bytes.");
    }
}
