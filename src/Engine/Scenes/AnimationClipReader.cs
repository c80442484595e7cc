/*
 * Turns clip text into an AnimationClip in one pass down the parsed tree: Read bounds and parses
 * the text, ReadClip takes the root, and ReadArray hands each curve to ReadCurve and each key to
 * ReadKey. Each level narrows its own copy of a Place and passes it down, so a helper that fails
 * can name the clip, curve, bone and key without shared state. Kinds are checked before values are
 * read, because JsonElement throws InvalidOperationException when asked for the wrong kind.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// Reads the JSON form of an <see cref="AnimationClip"/>:
/// <c>{"name":"Idle","length":2.0,"loop":true,"curves":[{"bone":"UpperArm_L","keys":[{"t":0.0,"rot":[x,y,z,w],"pos":[x,y,z]}]}]}</c>,
/// where <c>loop</c> and each key's <c>pos</c> may be left out. Clips arrive in downloaded bundles, so the text is
/// bounded before it is parsed and every value's kind and count is checked before anything is made from it; the
/// clip's own checks (sorted keys, finite values, lengths) then apply. Every failure is an
/// <see cref="InvalidDataException"/> that says where in the clip it lies.
/// </summary>
internal static class AnimationClipReader
{
    /// <summary>The longest clip text read, in characters.</summary>
    internal const int MaxTextLength = 8 << 20;

    /// <summary>
    /// The format nests six deep (clip, curves, curve, keys, key, rot), so 8 leaves two spare
    /// levels; deeper text fails in the parser as a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 8 };

    /// <summary>
    /// Null is the exception to the error rule: it throws ArgumentNullException, not
    /// InvalidDataException.
    /// </summary>
    internal static AnimationClip Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxTextLength)
            throw new InvalidDataException($"The animation clip text is {json.Length} characters long, more than {MaxTextLength}.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"The animation clip is not valid JSON: {exception.Message}", exception);
        }
        // The elements read from the document are views into it, so it must stay open until
        // ReadClip returns; the clip keeps only strings and numbers taken out of it.
        using (document)
            return ReadClip(document.RootElement);
    }

    private static AnimationClip ReadClip(JsonElement clip)
    {
        // Until the name is read, errors can only say "The animation clip".
        var where = new Place(null);
        ExpectKind(clip, JsonValueKind.Object, where, null);
        var name = ReadString(Required(clip, "name", where), where, "name");
        where = new Place(name);
        float length = ReadFloat(Required(clip, "length", where), where, "length");
        // A missing loop means false, but an explicit null is refused, as its kind is neither True
        // nor False.
        bool loop = clip.TryGetProperty("loop", out var loopElement) && ReadBool(loopElement, where, "loop");
        var curves = ReadArray(clip, "curves", AnimationClip.MaxCurves, where, (curve, index) => ReadCurve(curve, where with { curve = index }));
        return new AnimationClip(name, length, loop, curves);
    }

    private static BoneCurve ReadCurve(JsonElement curve, Place where)
    {
        ExpectKind(curve, JsonValueKind.Object, where, null);
        var bone = ReadString(Required(curve, "bone", where), where, "bone");
        where = where with { bone = bone };
        // The bone is put into the place before the keys are read, so that errors in a key name
        // it.
        var keys = ReadArray(curve, "keys", BoneCurve.MaxKeys, where, (key, index) => ReadKey(key, where with { key = index }));
        return new BoneCurve(bone, keys);
    }

    private static ClipKey ReadKey(JsonElement key, Place where)
    {
        ExpectKind(key, JsonValueKind.Object, where, null);
        float time = ReadFloat(Required(key, "t", where), where, "t");
        var rotation = ReadNumbers(Required(key, "rot", where), 4, where, "rot");
        Vector3? position = null;
        // Without pos the position stays null, which is distinct from a position of zero.
        if (key.TryGetProperty("pos", out var positionElement))
        {
            var numbers = ReadNumbers(positionElement, 3, where, "pos");
            position = new Vector3(numbers[0], numbers[1], numbers[2]);
        }
        return new ClipKey(time, new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3]), position);
    }

    /// <summary>The items of the array <paramref name="property"/> of <paramref name="owner"/>, at most <paramref name="maxLength"/>, each read with its index.</summary>
    private static List<T> ReadArray<T>(JsonElement owner, string property, int maxLength, Place where, Func<JsonElement, int, T> readItem)
    {
        var array = Required(owner, property, where);
        // The count is checked before the list is allocated at that size.
        ExpectArray(array, maxLength, where, property);
        var items = new List<T>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
            items.Add(readItem(item, items.Count));
        return items;
    }

    /// <summary>
    /// A member that is present but null passes here and is caught by the caller's kind check.
    /// </summary>
    private static JsonElement Required(JsonElement owner, string property, Place where)
        => owner.TryGetProperty(property, out var value)
            ? value
            : throw new InvalidDataException($"{where} has no '{property}'.");

    private static string ReadString(JsonElement element, Place where, string member)
    {
        ExpectKind(element, JsonValueKind.String, where, member);
        // GetString returns null only for a JSON null, which the kind check has ruled out; an
        // empty string passes.
        return element.GetString()!;
    }

    private static bool ReadBool(JsonElement element, Place where, string member) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{where.Describe(member)} is {element.ValueKind}, not true or false."),
    };

    private static float ReadFloat(JsonElement element, Place where, string member)
    {
        ExpectKind(element, JsonValueKind.Number, where, member);
        // The range is tested as a double because a cast of 1e39 to float would give infinity; the
        // negated comparison also refuses NaN.
        if (!element.TryGetDouble(out double value) || !(Math.Abs(value) <= float.MaxValue))
            throw new InvalidDataException($"{where.Describe(member)} is {element.GetRawText()}, not a finite number.");
        return (float)value;
    }

    private static float[] ReadNumbers(JsonElement element, int count, Place where, string member)
    {
        // With count as the maximum, five numbers for rot fail here as "more than 4", while three
        // fail at the next check as "not 4".
        ExpectArray(element, count, where, member);
        if (element.GetArrayLength() != count)
            throw new InvalidDataException($"{where.Describe(member)} has {element.GetArrayLength()} numbers, not {count}.");
        var numbers = new float[count];
        for (int i = 0; i < count; i++)
            numbers[i] = ReadFloat(element[i], where, $"{member}[{i}]");
        return numbers;
    }

    private static void ExpectArray(JsonElement element, int maxLength, Place where, string member)
    {
        ExpectKind(element, JsonValueKind.Array, where, member);
        if (element.GetArrayLength() > maxLength)
            throw new InvalidDataException($"{where.Describe(member)} has {element.GetArrayLength()} entries, more than {maxLength}.");
    }

    /// <summary>
    /// A null member means the element is the place itself, not something inside it.
    /// </summary>
    private static void ExpectKind(JsonElement element, JsonValueKind kind, Place where, string? member)
    {
        if (element.ValueKind != kind)
            throw new InvalidDataException($"{where.Describe(member)} is {element.ValueKind}, not {kind}.");
    }

    /// <summary>Where in the clip a value lies; put into words only when something there is wrong.</summary>
    private readonly record struct Place(string? clip, int curve = -1, string? bone = null, int key = -1)
    {
        /// <summary>
        /// An index of -1 means that level is not reached; key 3 of the first curve reads
        /// "Animation clip 'Idle': curve 0 (bone 'UpperArm_L'): key 3".
        /// </summary>
        public override string ToString()
        {
            var text = clip is null ? "The animation clip" : $"Animation clip '{clip}'";
            if (curve >= 0)
                text += bone is null ? $": curve {curve}" : $": curve {curve} (bone '{bone}')";
            return key >= 0 ? $"{text}: key {key}" : text;
        }

        /// <summary>This place, or one of its members ("…: 'rot'").</summary>
        public string Describe(string? member) => member is null ? ToString() : $"{this}: '{member}'";
    }
}
