using Client.Core;

namespace Client.Host;

/// <summary>The frame-rate counter the host ticks every engine update; offered as <see cref="fps"/>.</summary>
public sealed class FPS : Singleton<FPS>
{
    public const float MeasuringInterval = 0.5f;

    private float _lastMeasurement;
    private int _frames;

    /// <summary>Frames per second over the last measured interval; 0 until the first.</summary>
    public float fps { get; private set; }

    /// <param name="now">Real seconds since start-up.</param>
    public void Tick(float now)
    {
        _frames++;
        var elapsed = now - _lastMeasurement;
        if (elapsed < MeasuringInterval)
            return;
        fps = _frames / elapsed;
        _frames = 0;
        _lastMeasurement = now;
    }
}
