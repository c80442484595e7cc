namespace Engine;

/// <summary>Clips a UI element's children to its rectangle while enabled.</summary>
public sealed class RectMask : Behaviour
{
}
