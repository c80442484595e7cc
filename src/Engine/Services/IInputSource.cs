namespace Engine.Services;

/// <summary>Where keyboard, mouse and touch input comes from; sampled once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="frame"/>, which arrives cleared.</summary>
    void Sample(InputFrame frame);
}
