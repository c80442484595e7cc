/*
 * Turns the text of one cell, or one piece of a struct cell, into an int, float, bool, string or
 * Vector3. The base class matches column type texts against TypeName and offers Parse, which calls
 * Deserialize with the type's own SystemType; struct members are read that way. None of the
 * Deserialize methods here looks at expectedType, so the class alone fixes the result type. Empty
 * text gives 0 for int and float, false for bool and stays empty for string.
 */
using System.Globalization;
using System.Numerics;

namespace Client.Content.Tables;

public sealed class IntDataType : SingleDataTypeBase
{
    public override string TypeName => CSVConstant.INT_TYPE;

    public override Type SystemType => typeof(int);

    /// <summary>A number out of range is not a format error: it reaches the reader as an unknown failure.</summary>
    public override object? Deserialize(string item, Type expectedType)
    {
        if (item.Length == 0)
            return 0;
        try
        {
            // The invariant culture keeps the reading independent of the machine's locale.
            // Surrounding spaces and a sign are accepted, so " -5" gives -5, while "1.5" or a lone
            // space ends in the parse error.
            return int.Parse(item, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            throw ParseError();
        }
    }
}

public sealed class FloatDataType : SingleDataTypeBase
{
    public override string TypeName => CSVConstant.FLOAT_TYPE;

    public override Type SystemType => typeof(float);

    /// <summary>
    /// Exponents are accepted and thousands separators are not: "1e3" gives 1000, "1,000" throws.
    /// </summary>
    public override object? Deserialize(string item, Type expectedType) =>
        item.Length == 0 ? 0f
        : float.TryParse(item, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value
        : throw ParseError();
}

public sealed class BoolDataType : SingleDataTypeBase
{
    public override string TypeName => CSVConstant.BOOL_TYPE;

    public override Type SystemType => typeof(bool);

    /// <summary>"true" anywhere in the text wins over "false".</summary>
    public override object? Deserialize(string item, Type expectedType)
    {
        var lower = item.ToLowerInvariant();
        if (lower.Contains(CSVConstant.BOOL_TRUE, StringComparison.Ordinal))
            return true;
        // Only zero-length text counts as a missing value; a lone space throws.
        if (lower.Length == 0 || lower.Contains(CSVConstant.BOOL_FALSE, StringComparison.Ordinal))
            return false;
        throw new CSVParseException("Unrecognized input for bool type: " + item);
    }
}

public sealed class StringDataType : SingleDataTypeBase
{
    public override string TypeName => CSVConstant.STRING_TYPE;

    public override Type SystemType => typeof(string);

    public override object? Deserialize(string item, Type expectedType) => item;
}

public sealed class Vector3DataType : SingleDataTypeBase
{
    private readonly ArrayDataType _arrayType = new(new FloatDataType(), CSVConstant.ARRAY_DELIMITER);

    public override string TypeName => "vector3";

    public override Type SystemType => typeof(Vector3);

    public override string GetTypeNameForWriter(string variableName) => "System.Numerics.Vector3";

    /// <summary>The first three numbers are x, y and z; missing ones stay 0 and further ones are ignored.</summary>
    public override object? Deserialize(string item, Type expectedType)
    {
        var numbers = (List<float>)_arrayType.Deserialize(item, typeof(List<float>))!;
        // A new array holds zeros, so a list of 1 and 2 gives (1, 2, 0).
        var xyz = new float[3];
        for (var i = 0; i < Math.Min(3, numbers.Count); i++)
            xyz[i] = numbers[i];
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
