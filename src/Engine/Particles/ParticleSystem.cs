using Engine.Scenes;
using Engine.Services;

namespace Engine.Particles;

/// <summary>
/// A CPU particle system: emits particles by rate and bursts from its shape, moves them by its modules each
/// frame and hands them to a <see cref="ParticleSystemRenderer"/> on the same object. Play, pause, stop
/// and clear act on the systems of the whole subtree unless told otherwise. Once its particle store has grown
/// to what the system holds at most, a frame allocates nothing.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private static readonly List<ParticleSystem> s_subtree = [];
    private static uint s_nextSeed = 1;

    private MainModule _main;
    private EmissionModule _emission = new();
    private ShapeModule _shape = new();
    private ColorOverLifetimeModule _colorOverLifetime = new();
    private SizeOverLifetimeModule _sizeOverLifetime = new();
    private InheritVelocityModule _inheritVelocity = new();
    private ForceOverLifetimeModule _forceOverLifetime = new();
    private VelocityOverLifetimeModule _velocityOverLifetime = new();
    private RotationOverLifetimeModule _rotationOverLifetime = new();

    private bool _playing;
    private bool _paused;
    private bool _startedOnce;

    public ParticleSystem()
    {
        _main = new MainModule(this);
        randomSeed = s_nextSeed++;
    }

    public MainModule main => _main;
    public EmissionModule emission => _emission;
    public ShapeModule shape => _shape;
    public ColorOverLifetimeModule colorOverLifetime => _colorOverLifetime;
    public SizeOverLifetimeModule sizeOverLifetime => _sizeOverLifetime;
    public InheritVelocityModule inheritVelocity => _inheritVelocity;
    public ForceOverLifetimeModule forceOverLifetime => _forceOverLifetime;
    public VelocityOverLifetimeModule velocityOverLifetime => _velocityOverLifetime;
    public RotationOverLifetimeModule rotationOverLifetime => _rotationOverLifetime;

    /// <summary>Seeds the picks of the next <see cref="Play"/> from a stopped system, so a run can be replayed.</summary>
    public uint randomSeed { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    /// <summary>True when it neither plays nor holds live particles.</summary>
    public bool isStopped => !_playing && !_paused && _count == 0;

    public bool isEmitting => _playing && !_paused && _emission.enabled;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    public void Play(bool withChildren = true) => ForEach(withChildren, static s => s.PlaySelf());

    public void Pause(bool withChildren = true) => ForEach(withChildren, static s => s._paused = s._playing || s._count > 0);

    /// <summary>Ends emission; live particles go on until their lives end.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, static s =>
    {
        s._playing = false;
        s._paused = false;
    });

    /// <summary>Drops every live particle at once.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, as far as <see cref="MainModule.maxParticles"/>, scaled by the quality level's particle budget, leaves room.</summary>
    public void Emit(int count)
    {
        _lastEmitterPosition ??= transform.position;
        Spawn(Math.Max(count, 0), EmitterToSimulation(), 0f);
    }

    /// <summary>Runs the system <paramref name="seconds"/> of game time forward (scaled by the simulation speed).</summary>
    public void Advance(float seconds)
    {
        var step = seconds * _main.simulationSpeed;
        if (_paused || step <= 0f || !float.IsFinite(step) || (!_playing && _count == 0)) return;
        var emitterVelocity = TrackEmitter(step);
        UpdateParticles(step, emitterVelocity);
        if (_playing) RunCycle(step);
    }

    protected internal override void OnEnable()
    {
        if (_main.playOnAwake && !_startedOnce) PlaySelf();
    }

    protected internal override void Update() => Advance(Time.deltaTime);

    protected internal override void CopyFrom(Component source)
    {
        // The modules are this system's own: a copy of a template changes apart from it.
        _main = _main.CopyFor(this);
        _emission = _emission.Copy();
        _shape = _shape.Copy();
        _colorOverLifetime = _colorOverLifetime.Copy();
        _sizeOverLifetime = _sizeOverLifetime.Copy();
        _inheritVelocity = _inheritVelocity.Copy();
        _forceOverLifetime = _forceOverLifetime.Copy();
        _velocityOverLifetime = _velocityOverLifetime.Copy();
        _rotationOverLifetime = _rotationOverLifetime.Copy();
        // A copy starts stopped and empty with picks of its own, whatever its template was doing.
        _startedOnce = false;
        _playing = false;
        _paused = false;
        _count = 0;
        _lastEmitterPosition = null;
        randomSeed = s_nextSeed++;
    }

    private void PlaySelf()
    {
        _startedOnce = true;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        _random = new ParticleRandom(randomSeed);
        _playing = true;
        _time = 0f;
        _emitCarry = 0d;
        _delayLeft = Math.Max(0f, _main.startDelay.Evaluate(0f, _random.Next01()));
        ResetBursts();
    }

    /// <summary>This system and, when asked, every system below it, the inactive ones left out.</summary>
    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        s_subtree.Clear();
        GetComponentsInChildren(s_subtree);
        try
        {
            foreach (var system in s_subtree) action(system);
        }
        finally
        {
            s_subtree.Clear();
        }
    }
}
