namespace Client.Core;

/// <summary>
/// The UI editor's selection as the engine takes it: render-object ids in selection order and the
/// number written. Destroyed objects are skipped, so the count can be less than the array's length;
/// an empty selection goes as the one id 0 with the count 1.
/// </summary>
public readonly record struct SelectionMessage(int[] Ids, int Count)
{
    /// <param name="liveId">The render-object id of a selected object, or null when it has been destroyed.</param>
    public static SelectionMessage Encode<T>(IReadOnlyList<T> selection, Func<T, int?> liveId)
    {
        if (selection.Count == 0)
            return new SelectionMessage([0], 1);
        var ids = new int[selection.Count];
        var count = 0;
        foreach (var selected in selection)
        {
            if (liveId(selected) is { } id)
                ids[count++] = id;
        }
        return new SelectionMessage(ids, count);
    }
}
