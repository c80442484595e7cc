namespace Engine.Services;

/// <summary>A monotonic clock in seconds. Tests use a manual one so time moves only when they say.</summary>
public interface IClock
{
    double now { get; }
}
