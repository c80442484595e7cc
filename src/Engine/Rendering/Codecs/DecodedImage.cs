namespace Engine.Rendering;

/// <summary>An image in RGBA32, four bytes a pixel, rows in the order the decoder was asked for.</summary>
public readonly record struct DecodedImage(int width, int height, byte[] rgba);
