/*
 * Starts the platform over a temporary data folder and compares what it serves over HTTP with the
 * repository's source bytes, then checks the error given when no sources are found. xUnit makes a
 * new instance for each test, so the tests share neither folder nor client.
 */
namespace DevPlatform.Tests;

/// <summary>The platform started on its own, as its program starts it, serves the content built from the repository.</summary>
public sealed class StandaloneRunTests : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("devplatform-alone-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    [Fact]
    public async Task Started_alone_it_serves_the_file_list_and_its_data_files()
    {
        // Disposed when the test method ends, so the platform has stopped before Dispose deletes
        // its data folder.
        await using var platform = await StandalonePlatform.StartAsync(["0", _dataFolder]);

        var list = await _http.GetByteArrayAsync(new Uri(platform.BaseAddress, "content/internal/android/filelist.txt"));
        var (dataFile, bytes) = FirstDataSource();
        var served = await _http.GetByteArrayAsync(new Uri(platform.BaseAddress, "content/internal/android/" + dataFile));

        Assert.NotEmpty(list);
        Assert.Equal(bytes, served);
    }

    [Fact]
    public void Without_content_sources_the_start_names_what_is_missing_and_where_it_looked()
    {
        // The folder was just made and is empty, so the search finds no sources in it.
        var failure = Assert.Throws<DirectoryNotFoundException>(() => BootContent.RequireSources([_dataFolder]));

        Assert.Contains(Path.Combine("content", "boot"), failure.Message, StringComparison.Ordinal);
        Assert.Contains(_dataFolder, failure.Message, StringComparison.Ordinal);
    }

    // A data file of the repository's content sources, by its path under "data/", and its bytes.
    private static (string Path, byte[] Bytes) FirstDataSource()
    {
        var data = Path.Combine(BootContent.RequireSources([AppContext.BaseDirectory]), "data");
        // Ordinal order makes the pick independent of enumeration order and culture; First throws
        // if there is no data file.
        var file = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
        // Windows separators become slashes because the path goes into a URL.
        return (Path.GetRelativePath(data, file).Replace('\\', '/'), File.ReadAllBytes(file));
    }

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }
}
