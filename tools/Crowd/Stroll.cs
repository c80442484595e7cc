namespace Crowd;

/// <summary>
/// One simulated player's walk round the hub's plaza: a smooth closed loop about the fountain whose radius swells
/// and shrinks, walked at a steady pace with pauses to stand, and jumps now and then. Stepped at the move rate,
/// it gives the move to send; the same seed walks the same way.
/// </summary>
public sealed class Stroll
{
    /// <summary>The fountain the loops go round, on the plaza's ground.</summary>
    public const float CentreX = 0, CentreZ = 2;

    /// <summary>Every loop keeps this far from the centre: clear of the fountain, inside the plaza's edge.</summary>
    public const float Nearest = 3.5f, Farthest = 10.5f;

    public const float JumpSpeed = 4.5f, Gravity = 9.81f;

    private readonly Random _random;
    private readonly double _radius, _swell, _lobes, _phase, _pace;
    private double _angle, _height, _rise, _untilTurn;
    private bool _walking = true;

    public Stroll(int seed)
    {
        _random = new Random(seed);
        _swell = 0.3 + _random.NextDouble() * 1.2;
        _radius = Nearest + _swell + _random.NextDouble() * (Farthest - Nearest - 2 * _swell);
        _lobes = 2 + _random.Next(3);
        _phase = _random.NextDouble() * Math.Tau;
        _angle = _random.NextDouble() * Math.Tau;
        // Metres a second along the loop, either way round.
        _pace = (1.2 + _random.NextDouble() * 1.4) * (_random.Next(2) == 0 ? -1 : 1);
        _untilTurn = 3 + _random.NextDouble() * 8;
    }

    /// <summary>Moves on by <paramref name="seconds"/> and gives where the player is and how it moves.</summary>
    public Move Step(double seconds)
    {
        _untilTurn -= seconds;
        if (_untilTurn <= 0)
        {
            // Walk a while, then stand a while.
            _walking = !_walking;
            _untilTurn = _walking ? 4 + _random.NextDouble() * 8 : 1 + _random.NextDouble() * 3;
        }
        if (_height <= 0 && _random.NextDouble() < seconds / 7)
            _rise = JumpSpeed;
        if (_walking)
            _angle += _pace * seconds / Tangent(_angle).Length;
        if (_rise != 0 || _height > 0)
        {
            _height += _rise * seconds - Gravity * seconds * seconds / 2;
            _rise -= Gravity * seconds;
            if (_height <= 0)
                (_height, _rise) = (0, 0);
        }
        return MoveAt();
    }

    private double RadiusAt(double angle) => _radius + _swell * Math.Sin(_lobes * angle + _phase);

    // The derivative of the position with the angle: the way along the loop, and how far a radian takes it.
    private (double X, double Z, double Length) Tangent(double angle)
    {
        var (r, dr) = (RadiusAt(angle), _swell * _lobes * Math.Cos(_lobes * angle + _phase));
        var (sin, cos) = Math.SinCos(angle);
        var (x, z) = (dr * cos - r * sin, dr * sin + r * cos);
        return (x, z, Math.Sqrt(x * x + z * z));
    }

    private Move MoveAt()
    {
        var r = RadiusAt(_angle);
        var (sin, cos) = Math.SinCos(_angle);
        var (tx, tz, length) = Tangent(_angle);
        var speed = _walking ? _pace / length : 0;
        var (vx, vz) = (tx * speed, tz * speed);
        // Facing the way it walks, also while standing.
        var heading = Math.Atan2(tx * Math.Sign(_pace), tz * Math.Sign(_pace)) * 180 / Math.PI;
        var motion = _height > 0 ? Motion.Jump : _walking ? Motion.Walk : Motion.Idle;
        return new Move(0, (float)(CentreX + r * cos), (float)_height, (float)(CentreZ + r * sin), (float)heading,
            (float)vx, (float)(_height > 0 ? _rise : 0), (float)vz, motion);
    }
}
