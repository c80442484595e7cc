namespace Engine;

/// <summary>Root of a piece of screen UI; its elements show while it is enabled.</summary>
public sealed class Canvas : Behaviour
{
}
