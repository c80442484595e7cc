namespace Client.Avatar;

/// <summary>
/// The parts an outfit's dressing asks for, each with the last model asked for it, in the order of those last
/// requests, so that each part is placed once when the outfit is on. The list is kept from one dressing to the next.
/// </summary>
internal sealed class NotedParts
{
    private readonly List<(EAvatarPart part, string model, bool isSkin)> _parts = [];

    public int count => _parts.Count;

    public (EAvatarPart part, string model, bool isSkin) this[int index] => _parts[index];

    public void Note(EAvatarPart part, string model, bool isSkin)
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].part == part)
            {
                _parts.RemoveAt(i);
                break;
            }
        }
        _parts.Add((part, model, isSkin));
    }

    public void Clear() => _parts.Clear();
}
