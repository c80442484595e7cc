namespace Engine;

/// <summary>Root of an area of screen UI; its elements show while it is enabled.</summary>
public sealed class Canvas : Behaviour
{
}
