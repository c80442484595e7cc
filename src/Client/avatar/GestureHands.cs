namespace Client.Avatar;

/// <summary>
/// The hand parts one avatar has built for each gesture it has worn (a gesture is the pair of hand folders a pose
/// names), so that changing back to a gesture swaps its parts in instead of loading and copying them again. There
/// is one entry per gesture, so no more than the hand-animation table has. The shown entry's material copies sit on
/// the parts, which own them; the others are held here until dropped, and released then. Whatever dresses a hand part
/// other than a pose change drops them all, so a new hands item or outfit never comes back with stale meshes.
/// </summary>
internal sealed class GestureHands
{
    private readonly Dictionary<(string?, string?), Dress> _dresses = [];
    private Slot[] _slots = [];
    private (string?, string?) _shown;
    private bool _isShown;

    /// <summary>A hand part's mesh holder and renderer, and the renderer of the bone it sits on, whose skin it may hide.</summary>
    public readonly record struct Slot(MeshFilter? filter, MeshRenderer? renderer, Renderer? parent);

    /// <summary>Swaps in the gesture's parts when they were built before; false when the hands have to be dressed for it.</summary>
    public bool TryShow((string?, string?) gesture)
    {
        if (!_isShown || !_dresses.TryGetValue(gesture, out var dress))
            return false;
        for (var i = 0; i < _slots.Length; i++)
            Put(_slots[i], dress.meshes[i], dress.materials[i]);
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].parent is { } parent)
                parent.enabled = dress.parentsOn[i];
        }
        _shown = gesture;
        return true;
    }

    /// <summary>Takes the shown gesture's parts off, keeping them, before the hands are dressed for another gesture.</summary>
    public void PutAway()
    {
        if (!_isShown)
            return;
        foreach (var slot in _slots)
            Put(slot, null, null);
        _isShown = false;
    }

    /// <summary>Keeps what the parts show now as the gesture's entry; entries built on other part objects (one made since) go.</summary>
    public void Keep((string?, string?) gesture, Slot[] slots)
    {
        if (!slots.AsSpan().SequenceEqual(_slots))
            Drop();
        _slots = slots;
        if (_dresses.Remove(gesture, out var stale))
            Release(stale);
        var dress = new Dress(slots.Length);
        for (var i = 0; i < slots.Length; i++)
        {
            dress.meshes[i] = slots[i].filter?.sharedMesh;
            dress.materials[i] = slots[i].renderer?.sharedMaterial;
            dress.parentsOn[i] = slots[i].parent?.enabled ?? false;
        }
        _dresses[gesture] = dress;
        (_shown, _isShown) = (gesture, true);
    }

    /// <summary>Releases every entry but the shown one, whose copies stay with the parts, and forgets them all.</summary>
    public void Drop()
    {
        foreach (var (gesture, dress) in _dresses)
        {
            if (!_isShown || !gesture.Equals(_shown))
                Release(dress);
        }
        _dresses.Clear();
        _slots = [];
        _isShown = false;
    }

    /// <summary>The meshes and copies move between the parts and the entries as they are: the copies are registered already and released only on a drop.</summary>
    private static void Put(Slot slot, Mesh? mesh, Material? material)
    {
        if (slot.filter is { } filter)
            filter.sharedMesh = mesh;
        if (slot.renderer is { } renderer)
            renderer.sharedMaterial = material;
    }

    private static void Release(Dress dress)
    {
        foreach (var material in dress.materials)
            AvatarSession.Current.PartCopies.Release(material);
    }

    private sealed class Dress(int count)
    {
        public readonly Mesh?[] meshes = new Mesh?[count];
        public readonly Material?[] materials = new Material?[count];
        public readonly bool[] parentsOn = new bool[count];
    }
}
