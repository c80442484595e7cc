namespace Engine.Services;

/// <summary>Where keyboard, mouse and touch input comes from; sampled once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="frame"/>, which arrives cleared.</summary>
    void Sample(InputFrame frame);

    /// <summary>
    /// Reads what arrived since the last look and keeps it for the next <see cref="Sample"/>. The loop calls this
    /// at points within a frame, so a press and release that both fall inside a long frame are not lost; a source
    /// that keeps every event by itself has nothing to do.
    /// </summary>
    void Poll()
    {
    }
}
