namespace Engine.Audio;

/// <summary>How loud a frame is: the root mean square of its samples, with full scale at 1.</summary>
public static class AudioEnergy
{
    public static double Of(ReadOnlySpan<short> frame)
    {
        if (frame.IsEmpty) return 0;
        double sum = 0;
        foreach (var sample in frame)
            sum += (double)sample * sample;
        return Math.Min(1, Math.Sqrt(sum / frame.Length) / 32768d);
    }
}
