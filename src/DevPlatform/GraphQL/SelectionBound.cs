using GraphQLParser.AST;

namespace DevPlatform.GraphQL;

/// <summary>
/// The bound on how many selections (fields, aliases included, and fragments) one document may hold, counted in
/// one pass over the parsed document before it is validated: the engine's check that same-named fields merge
/// compares them pairwise, so thousands of them cost seconds before the complexity rule is ever reached.
/// </summary>
internal static class SelectionBound
{
    public const int MaxSelections = 200;

    public static bool Holds(GraphQLDocument document)
    {
        var pending = new Stack<GraphQLSelectionSet>();
        foreach (var definition in document.Definitions)
        {
            if (definition is IHasSelectionSetNode { SelectionSet: { } set })
                pending.Push(set);
        }
        var count = 0;
        while (pending.TryPop(out var set))
        {
            count += set.Selections.Count;
            if (count > MaxSelections)
                return false;
            foreach (var selection in set.Selections)
            {
                if (selection is IHasSelectionSetNode { SelectionSet: { } inner })
                    pending.Push(inner);
            }
        }
        return true;
    }
}
