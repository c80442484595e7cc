using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Scenes;

public sealed partial class Transform
{
    // What the cleaning of the world matrix touches of the object (its values are in its store entry): its first cache lines.
    private const int PlacementBytes = 256;
    private const int CacheLine = 64;

    /// <summary>
    /// Asks the processor to start loading this transform's placement into its cache, without waiting for it. A loop
    /// over thousands of transforms (the placing of the moved renderers) calls it a few transforms
    /// ahead, so that their loads from memory overlap instead of each waiting for the one before. Only a hint: it
    /// changes nothing, and does nothing where the processor has no such instruction.
    /// </summary>
    public unsafe void PrefetchPlacement()
    {
        if (!Sse.IsSupported)
            return;
        var self = this;
        // The reference itself is the object's address; a collection moving the object only makes the hint miss.
        var start = *(byte**)Unsafe.AsPointer(ref self);
        for (var offset = 0; offset < PlacementBytes; offset += CacheLine)
            Sse.Prefetch0(start + offset);
    }
}
