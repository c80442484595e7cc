namespace Client.Content.Tables;

/// <summary>A data asset: a table's rows baked ahead of time.</summary>
public interface IDataAsset
{
    void Read();
}

/// <summary>The rows of one table, kept as an asset so a table need not parse its text on the device.</summary>
public class DataAsset<T> : IDataAsset where T : IDataEntry, new()
{
    public T[] data { get; set; } = [];

    /// <summary>Fills the rows from the table's CSV text, in table order.</summary>
    public void Read()
    {
        var table = new DataTable<T>();
        table.ReadFromCsv();
        data = [.. table.Values];
    }
}

/// <summary>
/// A read-only map from key to row, filled by <see cref="Read"/> from the table's data asset or its CSV
/// text. Look-ups never throw: a missing key is a warning and no row.
/// </summary>
public class DataTable<T> where T : IDataEntry, new()
{
    private OrderedDictionary<string, T> _data = [];
    private T[]? _valueArray;

    public int dataCount { get; private set; }

    public IEnumerable<string> Keys => _data.Keys;

    public IEnumerable<T> Values => _data.Values;

    /// <summary>Rows by row index, built at first use from the rows read then; an index outside the table is not stored.</summary>
    public T[] ValueArray
    {
        get
        {
            if (_valueArray is null)
            {
                _valueArray = new T[dataCount];
                foreach (var row in _data.Values)
                    if ((uint)row.internal_dataEntryIndex < (uint)_valueArray.Length)
                        _valueArray[row.internal_dataEntryIndex] = row;
            }
            return _valueArray;
        }
    }

    /// <summary>A failed read keeps what the table held; failures reach the caller as <see cref="CSVParseException"/>.</summary>
    public void Read()
    {
        if (!(Helper.ImportSetting.UseScriptableObject && ReadFromDataAsset()))
            ReadFromCsv();
    }

    public T? GetEntry(string key)
    {
        if (string.IsNullOrEmpty(key))
            return default;
        if (_data.TryGetValue(key, out var row))
            return row;
        Helper.LogWarning("cannot find key:" + key + " in datatable: " + typeof(T).Name);
        return default;
    }

    public bool ExistKey(string key) => _data.ContainsKey(key);

    public IReadOnlyDictionary<string, T> GetAllEntry() => _data;

    /// <summary>An asset of another type, or none in the bundle and resources, leaves the table to its text.</summary>
    public bool ReadFromDataAsset()
    {
        var name = CSVDataAssetAttribute.GetDataTableName(typeof(T)) ?? typeof(T).Name;
        var rows = Helper.getDataAssetBundle() is { } bundle
            ? bundle.LoadDataAsset<T>(name)
            : Helper.LoadResource<object>(Helper.GetRelativePathToResourcesFolder(
                Helper.JoinResourcePath(Helper.ImportSetting.DataAssetRelativePathToProject, name))) as DataAsset<T>;
        if (rows is null)
            return false;
        var read = new OrderedDictionary<string, T>();
        foreach (var row in rows.data)
            if (!read.TryAdd(row.internal_dataEntryID, row))
                throw new CSVParseException("The Datatable contains duplicate key: " + row.internal_dataEntryID);
        Replace(read);
        return true;
    }

    public void ReadFromCsv()
    {
        var file = CSVFilenameAttribute.GetCsvFilename(typeof(T))
            ?? throw new CSVParseException("Not a valid csv data class format: " + typeof(T).Name);
        var path = Helper.JoinResourcePath(Helper.ImportSetting.CsvFolderRelativePathToResources, file);
        var text = Helper.LoadResource<string>(path) ?? throw new CSVParseException("Cannot find expected csv: " + path);
        Replace(Serializer.Deserialize<T>(text));
    }

    private void Replace(OrderedDictionary<string, T> rows)
    {
        _data = rows;
        dataCount = rows.Count;
    }
}
