/*
 * Builds C# source text for an action column by replacing placeholders in string templates. The
 * result is a static delegate field for each declared action and an Invoke method that switches on
 * the indexes in a cell's callList. Both take the field name from ActionItem.GetFieldName with the
 * same prefix, so the calls match the declarations.
 */
namespace Client.Content.Tables;

/// <summary>Writes, for the class generator, an action column's static actions and the method that invokes a cell's calls.</summary>
public sealed class ActionWriter(List<ActionItem> actions, string actionInfoName, string variableName, string actionPrefix)
{
    /// <summary>
    /// The empty delegate lets an action without subscribers be called with no null check; having
    /// no parameter list, it fits whatever types are declared.
    /// </summary>
    public const string ActionItemDeclarationTemplate =
        "    [System.NonSerialized] public static ACTION_PARAMETER_TYPES ACTION_NAME = delegate { };\n";

    public const string InvokeMethodTemplate =
        "    public void Invoke_VARIABLE_NAME()\n    {\n        var cursor = 0;\n        foreach (var call in ACTION_INFO_NAME.callList)\n        {\n"
        + "            switch (call)\n            {\nINVOKE_BODY            }\n        }\n    }\n";

    /// <summary>
    /// Parameters of a cell's calls share one flat list, so the cursor moves past a call's own
    /// after it runs. With jump&lt;int&gt; declared first and wave&lt;&gt; second, the cell
    /// wave&lt;&gt;jump&lt;5&gt; gives callList 1, 0: wave moves the cursor by 0, then jump reads
    /// paramList[0].
    /// </summary>
    public const string InvokeActionCaseTemplate =
        "                case ACTION_INDEX:\n                    ACTION_FIELD_NAME(ACTION_PARAMETERS);\n                    cursor += PARAM_COUNT;\n                    break;\n";

    /// <summary>
    /// The cast unboxes, so a value type must have been parsed as exactly PARAM_TYPE.
    /// </summary>
    public const string InvokeActionParameterTemplate = "(PARAM_TYPE)ACTION_INFO_NAME.paramList[cursor + PARAM_OFFSET].Value!";

    public List<ActionItem> actions { get; } = actions;
    public string actionInfoName { get; } = actionInfoName;
    public string variableName { get; } = variableName;
    /// <summary>
    /// Differs from variableName for a ref column, whose Invoke method calls the delegates declared
    /// for the column it refers to.
    /// </summary>
    public string actionPrefix { get; } = actionPrefix;

    public string GetAdditionalInfoForDataTypeWriter() => GetActionsDeclaration() + GetInvokeMethodDefinition();

    public string GetActionsDeclaration() => string.Concat(actions.Select(action => ActionItemDeclarationTemplate
        .Replace("ACTION_PARAMETER_TYPES", GetActionParameterTypes(action)).Replace("ACTION_NAME", action.GetFieldName(actionPrefix))));

    public string GetInvokeMethodDefinition() => InvokeMethodTemplate
        .Replace("VARIABLE_NAME", variableName)
        .Replace("INVOKE_BODY", string.Concat(actions.Select(GetInvokeMethodCase)))
        .Replace("ACTION_INFO_NAME", actionInfoName);

    public string GetInvokeMethodCase(ActionItem action) => InvokeActionCaseTemplate
        .Replace("ACTION_INDEX", action.index.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("ACTION_FIELD_NAME", action.GetFieldName(actionPrefix))
        .Replace("PARAM_COUNT", action.parameterCount.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("ACTION_PARAMETERS", GetInvokeMethodParameters(action));

    /// <summary>An action without parameters is a plain action.</summary>
    public static string GetActionParameterTypes(ActionItem action) => action.parameterCount == 0
        ? "System.Action"
        : "System.Action<" + string.Join(", ", action.parameterTypes.Select(type => type.GetTypeNameForWriter(""))) + ">";

    public string GetInvokeMethodParameters(ActionItem action) => string.Join(", ", action.parameterTypes.Select((type, offset) =>
        InvokeActionParameterTemplate.Replace("PARAM_TYPE", type.GetTypeNameForWriter(""))
            .Replace("ACTION_INFO_NAME", actionInfoName)
            .Replace("PARAM_OFFSET", offset.ToString(System.Globalization.CultureInfo.InvariantCulture))));
}
