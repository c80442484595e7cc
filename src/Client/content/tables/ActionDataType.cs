using System.Text.RegularExpressions;

namespace Client.Content.Tables;

/// <summary>One action a column declares: its name, its position in the declaration and its parameter types.</summary>
public sealed class ActionItem(string key, int index, List<SingleDataTypeBase> parameterTypes)
{
    public string key { get; } = key;
    public int index { get; } = index;
    public List<SingleDataTypeBase> parameterTypes { get; } = parameterTypes;
    public int parameterCount => parameterTypes.Count;

    public string GetFieldName(string variableName) => variableName + "_action_" + key;
}

/// <summary>One parameter of an action call: its text, its declared member type name and its value.</summary>
public sealed class ActionParameter(string serializedValue, string typeInfo, object? boxedValue)
{
    public string serializedValue { get; } = serializedValue;
    public string typeInfo { get; } = typeInfo;
    public object? boxedValue { get; private set; } = boxedValue;

    /// <summary>Parsed from the text by its declared type when it was not parsed yet.</summary>
    public object? Value => boxedValue ??= DataTypeFactory.GetBaseDataType(typeInfo).Parse(serializedValue);
}

/// <summary>The value of an action cell: the calls in cell order, and all their parameters in order.</summary>
public sealed class ActionInfo
{
    public List<int> callList { get; } = [];
    public List<ActionParameter> paramList { get; } = [];
}

/// <summary>
/// action&lt;jump&lt;int&gt; wave&lt;&gt;&gt;: a cell of calls such as wave&lt;&gt;jump&lt;5&gt;. The call pattern admits
/// no comma between the brackets, so the parameters of one call are written separated by ";", as
/// the declaration separates their types.
/// </summary>
public sealed partial class ActionDataType : IDataType, ICustomRefInfo
{
    private const string CallPattern = @"[\w\d_]+<[\w\d_;]*>";

    public static readonly string actionMatchPattern = CallPattern;

    public ActionDataType(string prefix, string nesting)
    {
        typeName = prefix + ": " + nesting;
        foreach (var declaration in ActionCalls().Matches(nesting).Select(match => match.Value))
        {
            Helper.AnalyzeNestingTypeInfo(declaration, out var name, out var types);
            var parameterTypes = types.Split(';').Select(type => type.Trim()).Where(type => type.Length > 0)
                .Select(DataTypeFactory.GetBaseDataType).ToList();
            actions.Add(new ActionItem(name.Trim(), actions.Count, parameterTypes));
        }
    }

    public List<ActionItem> actions { get; } = [];
    public string typeName { get; }

    public string TypeName => typeName;

    public DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }

    public string GetTypeNameForWriter(string variableName) => typeof(ActionInfo).FullName!;

    public string GetAdditionalInfoForWriter(string variableName) =>
        new ActionWriter(actions, variableName, variableName, variableName).GetAdditionalInfoForDataTypeWriter();

    public string GetAdditionalInfoForRefType(string variableName, string refVariableName) =>
        new ActionWriter(actions, variableName, variableName, refVariableName).GetInvokeMethodDefinition();

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    public bool IsType(string csvTypeField) => false;

    /// <summary>Text that matches no call is ignored.</summary>
    public object? Deserialize(string item, Type expectedType)
    {
        var info = new ActionInfo();
        foreach (var call in ActionCalls().Matches(item).Select(match => match.Value))
        {
            Helper.AnalyzeNestingTypeInfo(call, out var rawName, out var parameters);
            var name = rawName.Trim();
            var action = actions.Find(declared => declared.key == name) ?? throw new CSVParseException("Cannot find action: " + name);
            info.callList.Add(action.index);
            if (parameters.Trim().Length == 0)
                continue;
            var pieces = parameters.Split([CSVConstant.ACTION_DELIMITER, ';']);
            if (pieces.Length != action.parameterCount)
                throw new CSVParseException("Wrong action param count, expected: " + action.parameterCount + ", actual: " + pieces.Length);
            for (var k = 0; k < pieces.Length; k++)
            {
                var type = action.parameterTypes[k];
                info.paramList.Add(new ActionParameter(pieces[k], type.GetTypeNameForWriter(""), type.Parse(pieces[k])));
            }
        }
        return info;
    }

    [GeneratedRegex(CallPattern)]
    private static partial Regex ActionCalls();
}
