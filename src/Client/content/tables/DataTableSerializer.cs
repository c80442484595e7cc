namespace Client.Content.Tables;

/// <summary>Reads a whole table text into rows keyed by their key cell.</summary>
public static class Serializer
{
    public static OrderedDictionary<string, T> Deserialize<T>(string? csvContent) where T : new() =>
        new DataTableSerializer(csvContent).Deserialize<T>();
}

/// <summary>
/// One read of a table text: record 0 names the columns, record 1 types them, and every later record
/// is a row. Members are bound to columns by their <see cref="CSVFieldAttribute"/>; errors name the
/// record and the member's position among the row type's public fields.
/// </summary>
public sealed class DataTableSerializer
{
    private readonly DataTypeFactory _dataTypeFactory = new();
    private readonly List<string[]> _splitContent;
    private readonly string[] _csvFields;
    private readonly string[] _csvTypes;
    private readonly int _keyIndex;
    private readonly Dictionary<int, IDataType> _columnTypes = [];
    private int _currentRow;
    private int _currentColumn;

    public DataTableSerializer(string? csvContentText)
    {
        _splitContent = CSV.LoadString(csvContentText ?? throw new CSVParseException("csv raw content missing!"));
        var names = _splitContent.Count > 0 ? _splitContent[0] : [];
        var types = _splitContent.Count > 1 ? _splitContent[1] : [];
        _keyIndex = Helper.GetKeyColumnIndex(types);
        if (names.Length != types.Length)
            throw new CSVParseException("Field and types count dont match, fields: " + names.Length + "types: " + types.Length);
        _csvFields = [.. names.Select(name => name.Trim())];
        _csvTypes = [.. types.Select(type => type.Trim())];
    }

    /// <summary>The first failure ends the read: no partial table is returned.</summary>
    public OrderedDictionary<string, T> Deserialize<T>() where T : new()
    {
        var rows = new OrderedDictionary<string, T>();
        for (var r = 2; r < _splitContent.Count; r++)
        {
            var row = (T)DeserializeRow(r, typeof(T));
            var key = GetKeyStringForRow(r);
            if (!rows.TryAdd(key, row))
                throw new CSVParseException("The Datatable contains duplicate key: " + key);
        }
        return rows;
    }

    public object DeserializeRow(int row, Type targetType)
    {
        _currentRow = row;
        var entry = Activator.CreateInstance(targetType)!;
        var members = RowType.Of(targetType).fields;
        for (var i = 0; i < members.Count; i++)
        {
            _currentColumn = i;
            var member = members[i];
            if (!IsSerializable(member))
                continue;
            if (IsInternalIndexField(member))
            {
                member.write!(entry, row + CSVConstant.INTERNAL_INDEX_OFFSET);
                continue;
            }
            var column = ColumnOf(member, targetType);
            var value = DeserializeItem(CellOf(row, column), column, _csvTypes[column], _csvFields[column], member.valueType, targetType);
            if (value?.GetType() != member.valueType)
                throw new CSVParseException($"Class Field type dismatch with csv field type. class: {targetType.Name}, Class field type: {member.valueType.Name}, Csv field type: {value?.GetType().Name}", row, i);
            member.write!(entry, value);
        }
        return entry;
    }

    /// <summary>The type text is resolved once per column: resolving it again for every cell would build the same type.</summary>
    public object? DeserializeItem(string item, int column, string typeInfo, string csvFieldName, Type expectedItemType, Type dataEntryType)
    {
        if (!_columnTypes.TryGetValue(column, out var type))
            _columnTypes[column] = type = _dataTypeFactory.GetDataType(typeInfo, csvFieldName);
        type.deserializeExtraInfo = new DataTypeDeserializeExtraInfo(csvFieldName, dataEntryType);
        try
        {
            return type.Deserialize(item.Trim(), expectedItemType);
        }
        catch (CSVParseException error)
        {
            throw new CSVParseException($"{error.GetType().FullName}: {error.Message}", _currentRow, _currentColumn);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            throw new CSVParseException($"Unknown exception: {error.GetType().FullName}: {error.Message}", _currentRow, _currentColumn);
        }
    }

    /// <summary>Untrimmed: a key written with blanks is keyed with them.</summary>
    public string GetKeyStringForRow(int row) => CellOf(row, _keyIndex);

    public static bool IsSerializable(RowMember field) => !field.IsNotSerialized;

    public static bool IsInternalIndexField(RowMember field) => CSVInternalIndexAttribute.IsInternalIndex(field.member);

    public static string? GetCSVFieldNameByFieldInfo(RowMember field) => CSVFieldAttribute.GetCsvFieldName(field.member);

    private int ColumnOf(RowMember member, Type targetType)
    {
        var name = GetCSVFieldNameByFieldInfo(member)
            ?? throw new CSVParseException($"Field not marked for deserialization: {targetType.Name}, field: {member.name}", _currentRow, _currentColumn);
        var column = Array.IndexOf(_csvFields, name);
        return column >= 0 ? column
            : throw new CSVParseException($"Cannot find csv field for class: {targetType.Name}, field name: {member.name}, expected csv field: {name}", _currentRow, _currentColumn);
    }

    /// <summary>A record too short for a column is an error of that record, never a read past its end.</summary>
    private string CellOf(int row, int column)
    {
        var record = _splitContent[row];
        return column < record.Length ? record[column]
            : throw new CSVParseException($"Record has {record.Length} cells, none for csv field: {_csvFields[column]}", row, _currentColumn);
    }
}
