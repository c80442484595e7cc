namespace vantor.sandbox.binding;

/// <summary>
/// A string argument of a plain entry: its NUL-terminated UTF-8 copy (null for null) for the
/// length of one call, freed when the call returns (<c>using var</c> around the call).
/// </summary>
public readonly ref struct Utf8Argument(string? text)
{
    public nint Address { get; } = UTF8Marshaler.StringToNative(text);

    public void Dispose() => UTF8Marshaler.Free(Address);
}
