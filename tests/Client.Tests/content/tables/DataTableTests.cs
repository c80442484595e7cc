/*
 * Checks where a DataTable gets its rows and how it answers look-ups. By default the rows come
 * from CSV text in the built-in resources; with useScriptableObject set, a data asset is sought in
 * a bundle, or in the resources when there is no bundle. The tests tell the sources apart by their
 * keys, since the text path keeps the blank in "hat " and the asset path does not. Log sink,
 * resource registry and bundle loader are process-wide state, so the constructor sets them before
 * each test and Dispose resets the sink, loader and setting.
 */
using Client.Content.Tables;
using Engine;

namespace Client.Tests.Content.Tables;

/// <summary>
/// The attribute names are joined to the folders in the setting: "HeadItems" under
/// Assets/Resources/TableTests/ is looked up as the resource "TableTests/HeadItems".
/// </summary>
[CSVFilename("HeadItems")]
[CSVDataAsset("HeadItemsDataTable")]
public sealed class HeadItemRow : IDataEntry
{
    [CSVField("ID")] public string id = "";
    [CSVField("Price")] public int price;
    /// <summary>
    /// Filled with the row's position by the reader, not from a column.
    /// </summary>
    [CSVInternalIndex] public int m_internal_dataEntryIndex;

    public string internal_dataEntryID => id;
    public int internal_dataEntryIndex => m_internal_dataEntryIndex;
}

public sealed class HeadItemsDataTable_Asset : DataAsset<HeadItemRow>;

/// <summary>
/// Carries no CSVFilename, so there is no text to read it from.
/// </summary>
public sealed class NoFileRow : IDataEntry
{
    public string internal_dataEntryID => "";
    public int internal_dataEntryIndex => 0;
}

public sealed class DataTableTests : IDisposable
{
    /// <summary>
    /// "hat " has a trailing blank on purpose: the key keeps it while the id member is trimmed.
    /// </summary>
    private const string Text = "ID,Price\nstring key,int\nhat , 5\ncap,7\n";
    private readonly List<(LogLevel level, string text)> _logged = [];
    private readonly Action<LogLevel, string> _previousSink;
    private readonly ClientImportSetting _setting = new() { csvFolderPath = "Assets/Resources/TableTests/", dataAssetFolderPath = "Assets/Resources/TableAssets/" };
    private readonly List<string> _bundleRequests = [];

    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each one. SetSink hands back the
    /// former sink, which Dispose needs.
    /// </summary>
    public DataTableTests()
    {
        _previousSink = Log.SetSink((level, text) => _logged.Add((level, text)));
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => _setting);
        BuiltinResources.Register("TableTests/HeadItems", () => Text);
        // Drops a bundle remembered from an earlier test; otherwise the loader set next might not
        // be asked.
        Helper.ForgetDataAssetBundle();
        // Records the requested name and answers that there is no bundle.
        Helper.forcedBundleLoad = name =>
        {
            _bundleRequests.Add(name);
            return null;
        };
    }

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        Helper.forcedBundleLoad = Helper.ManagerForcedLoad;
        Helper.ForgetDataAssetBundle();
        // A plain object is not a ClientImportSetting, so registering it makes the setting count
        // as missing.
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => new object());
    }

    private sealed class Bundle(Dictionary<string, object> assets) : IDataAssetBundle
    {
        /// <summary>
        /// An unknown name and an asset of another row type both give null.
        /// </summary>
        public DataAsset<T>? LoadDataAsset<T>(string name) where T : IDataEntry, new() => assets.GetValueOrDefault(name) as DataAsset<T>;
    }

    [Fact]
    public void A_table_read_from_its_text_keeps_row_order_and_keys_untrimmed()
    {
        var table = new DataTable<HeadItemRow>();
        table.Read();
        Assert.Equal(["hat ", "cap"], table.Keys);
        Assert.Equal(2, table.dataCount);
        Assert.Equal(["hat", "cap"], table.ValueArray.Select(row => row.id));
        Assert.Empty(_bundleRequests);
    }

    [Fact]
    public void Look_ups_answer_nothing_and_warn_only_for_an_unknown_key()
    {
        var table = new DataTable<HeadItemRow>();
        table.Read();
        // An empty key is answered with null and no warning, so the log must still be empty before
        // the unknown key is tried.
        Assert.Null(table.GetEntry(""));
        Assert.Empty(_logged);
        Assert.Null(table.GetEntry("boots"));
        Assert.Equal((LogLevel.Warning, "cannot find key:boots in datatable: HeadItemRow"), Assert.Single(_logged));
        Assert.True(table.ExistKey("cap"));
        Assert.False(table.ExistKey("boots"));
        Assert.Equal(7, table.GetEntry("cap")!.price);
    }

    [Fact]
    public void With_data_assets_on_the_bundles_asset_is_keyed_by_its_rows_ids()
    {
        _setting.useScriptableObject = true;
        var asset = new HeadItemsDataTable_Asset();
        // The asset loads the same text, but the table built from it is keyed by the trimmed ids,
        // giving "hat" instead of "hat ".
        asset.Read();
        Helper.forcedBundleLoad = _ => new Bundle(new() { ["HeadItemsDataTable"] = asset });
        var table = new DataTable<HeadItemRow>();
        table.Read();
        Assert.Equal(["hat", "cap"], table.Keys);
    }

    [Fact]
    public void A_bundle_without_the_asset_leaves_the_table_to_its_text()
    {
        _setting.useScriptableObject = true;
        Helper.forcedBundleLoad = name =>
        {
            _bundleRequests.Add(name);
            return new Bundle([]);
        };
        var table = new DataTable<HeadItemRow>();
        table.Read();
        // The blank in "hat " shows that the rows came from the text, and the request list shows
        // that the bundle was asked for once before that.
        Assert.Equal(["hat ", "cap"], table.Keys);
        Assert.Equal(["avatarhotfix_csvdataasset"], _bundleRequests);
    }

    [Fact]
    public void Without_a_bundle_the_asset_comes_from_the_resources()
    {
        _setting.useScriptableObject = true;
        // "only" does not occur in the CSV text, so finding it proves that the asset was used.
        var asset = new HeadItemsDataTable_Asset { data = [new HeadItemRow { id = "only" }] };
        BuiltinResources.Register("TableAssets/HeadItemsDataTable", () => asset);
        var table = new DataTable<HeadItemRow>();
        table.Read();
        Assert.Equal(["only"], table.Keys);
    }

    [Fact]
    public void A_row_type_without_a_csv_file_cannot_be_read()
    {
        var error = Assert.Throws<CSVParseException>(() => new DataTable<NoFileRow>().ReadFromCsv());
        Assert.Equal("Not a valid csv data class format: NoFileRow", error.Message);
    }

    public static TheoryData<string, string> MissingResources => new()
    {
        { "TableTests/HeadItems", "Cannot find expected csv: TableTests/HeadItems" },
        { ClientImportSetting.SETTING_FILENAME, "Cannot find generator setting in resources folder." },
    };

    [Theory]
    [MemberData(nameof(MissingResources))]
    public void A_failed_read_reaches_the_caller_and_keeps_the_rows(string removed, string message)
    {
        var table = new DataTable<HeadItemRow>();
        table.Read();
        // Replacing the resource with an object of the wrong type stands for removing it. The
        // table was filled before, so the later checks show that a failed read leaves the old rows
        // in place.
        BuiltinResources.Register(removed, () => new object());
        Assert.Equal(message, Assert.Throws<CSVParseException>(table.Read).Message);
        Assert.Equal(2, table.dataCount);
        Assert.NotNull(table.GetEntry("cap"));
    }

    /// <summary>
    /// The last occurrence of the folder word counts, and separators of either kind after it are
    /// dropped. A path without the word, or a blank one, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/Data/", "Resources", "Data/")]
    [InlineData("a\\Resources\\x\\Resources\\\\/Deep", "Resources", "Deep")]
    [InlineData("Assets/Script/Data/", "Resources", "")]
    [InlineData("  ", "Assets", "")]
    public void The_part_after_the_last_folder_word_drops_its_separators(string path, string folder, string part)
    {
        Assert.Equal(part, Helper.GetRelativePathToFolder(path, folder));
    }
}
