namespace vantor.sandbox.binding;

/// <summary>
/// Checks on the counts and arrays of records that world data fills: a wrong count read as
/// it stands would walk engine memory past its arrays and take the process down.
/// </summary>
public static unsafe class RecordCheck
{
    public static void Count(string record, int count, int cap)
    {
        if (count < 0)
            throw new InvalidDataException($"The {record}'s count is {count}; a count cannot be negative.");
        if (count > cap)
            throw new InvalidDataException($"The {record}'s count is {count}, above the {cap} it may hold.");
    }

    public static void Array(string record, string field, float* values)
    {
        if (values == null)
            throw new InvalidDataException($"The {record} has entries but no {field} array.");
    }
}
