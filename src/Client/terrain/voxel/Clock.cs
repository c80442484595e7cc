namespace Tessarel;

/// <summary>The layer's own timestamp counter: every read returns the next value.</summary>
public static class Clock
{
    private static uint s_timestamp = 100;

    public static uint timestamp
    {
        get
        {
            if (s_timestamp == uint.MaxValue)
                throw new OverflowException("Clock timestamper has overflowed!");
            return s_timestamp++;
        }
    }
}
