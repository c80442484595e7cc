namespace Engine.Rendering;

/// <summary>An image in RGBA32, four bytes a pixel, top row first.</summary>
public readonly record struct DecodedImage(int width, int height, byte[] rgba);
