namespace Client.Content.Tables;

/// <summary>Small text rules shared by the type texts, the table reader and the class generator.</summary>
public static partial class Helper
{
    /// <summary>Splits at the first "&lt;" and the last "&gt;"; without such a pair the prefix is the whole text.</summary>
    public static bool AnalyzeNestingTypeInfo(string typeInfo, out string prefix, out string nesting)
    {
        var open = typeInfo.IndexOf('<');
        var close = typeInfo.LastIndexOf('>');
        if (open >= 0 && open < typeInfo.Length - 1 && close > 0 && close > open)
        {
            prefix = typeInfo[..open];
            nesting = typeInfo[(open + 1)..close];
            return true;
        }
        prefix = typeInfo;
        nesting = "";
        return false;
    }

    /// <summary>A member name made from a column name: trimmed, spaces as "_", "_" before a leading digit.</summary>
    public static string GetValidScriptVariableName(string rawName, bool toLower)
    {
        var name = rawName.Trim().Replace(' ', '_');
        if (toLower)
            name = name.ToLowerInvariant();
        return name.Length > 0 && char.IsAsciiDigit(name[0]) ? "_" + name : name;
    }

    /// <summary>The last column whose type text holds "key"; every table has one.</summary>
    public static int GetKeyColumnIndex(IReadOnlyList<string> csvTypes)
    {
        var key = -1;
        for (var i = 0; i < csvTypes.Count; i++)
            if (csvTypes[i].Trim().Contains(CSVConstant.KEY_IDENTIFIER, StringComparison.Ordinal))
                key = i;
        return key >= 0 ? key : throw new CSVParseException("cannot find key column!");
    }
}
