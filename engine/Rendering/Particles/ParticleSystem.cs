using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering.Particles;

/// <summary>
/// A CPU-simulated particle emitter, drawn by the window as camera-facing quads. Particles live in
/// a pool of <see cref="MaxParticles"/> made when the system first plays, so playing, stopping and
/// simulating allocate nothing afterwards. The world's particle module advances every active
/// system once a frame in the animation phase, after animation and navigation have moved the emitters.
/// <para><see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds (repeating when
/// <see cref="Looping"/>) in which particles are emitted at <see cref="EmissionRate"/> per second
/// plus the <see cref="Bursts"/>. <see cref="Stop"/> ends emission and lets the live particles die
/// out; <see cref="Clear"/> removes them at once. Play, stop and clear act on the systems of the
/// whole hierarchy below by default.</para>
/// <para>With <see cref="PlayOnEnable"/> a system plays from the first frame it is enabled, unless a
/// play, stop or clear reaches it between its last disabling and that frame; disabling it stops it
/// and removes its particles.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour, IDataValidator
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Seconds of one emission cycle.</summary>
    [DataField("duration")] public float Duration = 5f;

    /// <summary>Whether the cycle repeats until stopped.</summary>
    [DataField("looping")] public bool Looping = true;

    /// <summary>Seconds between play and the first emission.</summary>
    [DataField("startDelay")] public float StartDelay;

    /// <summary>Plays when the system becomes enabled on an active object.</summary>
    [DataField("playOnEnable")] public bool PlayOnEnable = true;

    /// <summary>Seconds each particle lives.</summary>
    [DataField("startLifetime")] public float StartLifetime = 5f;

    /// <summary>Speed of new particles in metres per second.</summary>
    [DataField("startSpeed")] public float StartSpeed = 5f;

    /// <summary>Size (quad width) of new particles in metres.</summary>
    [DataField("startSize")] public float StartSize = 1f;

    /// <summary>Size at the end of life as a factor of <see cref="StartSize"/>, reached linearly.</summary>
    [DataField("endSizeFactor")] public float EndSizeFactor = 1f;

    /// <summary>Colour of a particle at birth.</summary>
    [DataField("startColor")] public Color StartColor = Color.White;

    /// <summary>Whether the colour goes linearly from <see cref="StartColor"/> to <see cref="EndColor"/> over each particle's life.</summary>
    [DataField("colorOverLife")] public bool ColorOverLife;

    /// <summary>Colour at the end of life, when <see cref="ColorOverLife"/> is on.</summary>
    [DataField("endColor")] public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Share of world gravity (9.81 m/s² down) that pulls the particles.</summary>
    [DataField("gravityModifier")] public float GravityModifier;

    /// <summary>Playback speed factor.</summary>
    [DataField("simulationSpeed")] public float SimulationSpeed = 1f;

    /// <summary>Runs on unscaled time, so effects go on while the game is paused.</summary>
    [DataField("useUnscaledTime")] public bool UseUnscaledTime;

    /// <summary>Whether live particles move with the system's transform or stay where they were emitted in the world.</summary>
    [DataField("simulationSpace")] public ParticleSystemSpace SimulationSpace = ParticleSystemSpace.Local;

    /// <summary>Size of the pool; emission beyond it is dropped. Takes effect at the next play.</summary>
    [DataField("maxParticles")] public int MaxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    [DataField("emissionRate")] public float EmissionRate = 10f;

    /// <summary>Extra emissions at set times of each cycle.</summary>
    [DataField("bursts")] public ParticleSystemBurst[] Bursts = [];

    /// <summary>The shape particles are emitted from.</summary>
    [DataField("shape")] public ParticleSystemShape Shape = ParticleSystemShape.Cone;

    /// <summary>Radius of the sphere, hemisphere, cone base or circle.</summary>
    [DataField("shapeRadius")] public float ShapeRadius = 1f;

    /// <summary>Spread of the cone in degrees from its axis.</summary>
    [DataField("shapeAngle")] public float ShapeAngle = 25f;

    /// <summary>Size of the box shape.</summary>
    [DataField("shapeBoxSize")] public Vector3 ShapeBoxSize = Vector3.One;

    /// <summary>Seed of the system's own random sequence; 0 derives one from its creation order.</summary>
    [DataField("seed")] public int Seed;

    private ParticleSystemParticle[] _pool = [];
    private int _count;
    private int[] _burstFired = [];
    private RandomSource? _random;
    private bool _playing;
    private bool _emitting;
    private bool _autoPlayPending;
    private bool _toldSinceDisable;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;

    /// <summary>True from play until stopped, or until a non-looping cycle ended and its particles died.</summary>
    public bool IsPlaying => _playing || (_autoPlayPending && PlayOnEnable);

    /// <summary>True while new particles are being emitted (after the start delay, within the cycle).</summary>
    public bool IsEmitting => _emitting && _delayLeft <= 0f;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<ParticleSystemParticle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space (the emitter's placement for local simulation).</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSystemSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Starts playing (no effect on a system already playing).</summary>
    public void Play(bool withChildren = true) => Apply(Command.Play, withChildren);

    /// <summary>Stops emission, and with <paramref name="clear"/> removes the live particles; otherwise they live out their lives.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(clear ? Command.StopAndClear : Command.Stop, withChildren);

    /// <summary>Removes every live particle; whether the system plays is not changed.</summary>
    public void Clear(bool withChildren = true) => Apply(Command.Clear, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) EmitOne(in toWorld, rotation);
    }

    /// <summary>
    /// Advances this system by <paramref name="deltaTime"/> seconds (before <see cref="SimulationSpeed"/>):
    /// ages and moves live particles, then emits. The particle module calls it every frame.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (_autoPlayPending)
        {
            // Read the flag now, so code that adds a system and then turns the flag off is obeyed.
            if (PlayOnEnable) StartPlaying();
            else _autoPlayPending = false;
        }
        float dt = deltaTime * SimulationSpeed;
        if (!(dt > 0f)) return;
        if (_count > 0) Advance(dt);
        if (_emitting) RunEmission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>Refuses settings the simulation cannot run with.</summary>
    public string? ValidateData()
    {
        if (MaxParticles < 1) return $"A particle system's maxParticles must be at least 1, not {MaxParticles}.";
        if (!(Duration > 0f) || !float.IsFinite(Duration)) return $"A particle system's duration must be positive and finite, not {Duration}.";
        if (!(StartLifetime > 0f) || !float.IsFinite(StartLifetime)) return $"A particle system's startLifetime must be positive and finite, not {StartLifetime}.";
        if (!(EmissionRate >= 0f) || !float.IsFinite(EmissionRate)) return $"A particle system's emissionRate must be zero or positive and finite, not {EmissionRate}.";
        if (!(StartDelay >= 0f) || !float.IsFinite(StartDelay)) return $"A particle system's startDelay must be zero or positive and finite, not {StartDelay}.";
        if (!(SimulationSpeed >= 0f) || !float.IsFinite(SimulationSpeed)) return $"A particle system's simulationSpeed must be zero or positive and finite, not {SimulationSpeed}.";
        if (!Enum.IsDefined(Shape)) return $"A particle system's shape must be one of {string.Join(", ", Enum.GetNames<ParticleSystemShape>())}, not {(int)Shape}.";
        for (int i = 0; i < (Bursts?.Length ?? 0); i++)
        {
            ParticleSystemBurst b = Bursts![i];
            if (b.Count < 0 || b.Cycles < 0 || !(b.Time >= 0f) || !(b.Interval >= 0f))
                return $"Burst {i} of a particle system needs a time, count, cycles and interval of zero or more; got time {b.Time}, count {b.Count}, cycles {b.Cycles}, interval {b.Interval}.";
        }
        return null;
    }

    /// <summary>True when the module has work for this system this frame.</summary>
    internal bool NeedsSimulation => _autoPlayPending || _playing || _count > 0;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        // A play, stop or clear that came first (say from another object's creation callback in
        // the same scene load) wins over the automatic play.
        if (PlayOnEnable && !_playing && !_toldSinceDisable) _autoPlayPending = true;
        // The buffers are made (or taken from a destroyed system) with the load or the spawn that
        // enables the system, not in the frame it first plays.
        EnsurePool();
    }

    /// <summary>Makes (or takes from a destroyed system) the buffers for <see cref="MaxParticles"/> before the first play.</summary>
    internal void PrepareBuffers() => EnsurePool();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        _autoPlayPending = false;
        _toldSinceDisable = false;
        StopSelf(clear: true);
    }

    internal override void OnAttached() => World.Particles.Add(this);

    internal override void OnDetached()
    {
        ParticleSystemModule module = World.Particles;
        module.Remove(this);
        // The buffers go back for the next system; this one starts from empty ones if it is ever played again.
        module.Return(_pool, _burstFired, _random);
        _pool = [];
        _burstFired = [];
        _random = null;
        _count = 0;
    }

    private enum Command { Play, Stop, StopAndClear, Clear }

    private void Apply(Command command, bool withChildren)
    {
        if (withChildren) ApplyTree(Transform, command);
        else ApplySelf(command);
    }

    private static void ApplyTree(Transform t, Command command)
    {
        List<Component> comps = t.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ParticleSystem ps && !ps.IsDestroyed) ps.ApplySelf(command);
        }
        for (int i = 0; i < t.ChildCount; i++) ApplyTree(t.GetChild(i), command);
    }

    private void ApplySelf(Command command)
    {
        _autoPlayPending = false;
        _toldSinceDisable = true;
        switch (command)
        {
            case Command.Play:
                if (!_playing) StartPlaying();
                break;
            case Command.Stop:
                StopSelf(clear: false);
                break;
            case Command.StopAndClear:
                StopSelf(clear: true);
                break;
            case Command.Clear:
                _count = 0;
                break;
        }
    }

    private void StartPlaying()
    {
        _autoPlayPending = false;
        EnsurePool();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = MathF.Max(0f, StartDelay);
        _emitCarry = 0f;
        Array.Clear(_burstFired);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(1, MaxParticles);
        ParticleSystemModule module = World.Particles;
        if (_pool.Length != capacity)
        {
            ParticleSystemParticle[] pool = module.RentParticles(capacity);
            _count = Math.Min(_count, capacity);
            Array.Copy(_pool, pool, _count);
            module.Return(_pool, [], null);
            _pool = pool;
        }
        int bursts = Bursts?.Length ?? 0;
        if (_burstFired.Length != bursts)
        {
            module.Return([], _burstFired, null);
            _burstFired = module.RentBursts(bursts);
        }
        _random ??= module.RentRandom(Seed != 0 ? Seed : unchecked((int)(Sequence * 7919 + 1)));
    }

    private void Advance(float dt)
    {
        Vector3 gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSystemSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformVector(gravity);
        float endSize = EndSizeFactor;
        bool fade = ColorOverLife;
        Color start = StartColor, end = EndColor;
        Span<ParticleSystemParticle> pool = _pool.AsSpan();
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref ParticleSystemParticle p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter for drawing, and nothing moves in memory.
                pool[i] = pool[--count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize * (1f + (endSize - 1f) * t);
            if (fade) p.Color = Color.Lerp(start, end, t);
        }
        _count = count;
    }

    private void RunEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(0.01f, Duration);
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Quaternion rotation = Transform.Rotation;
        // Burst at time 0 fires on the first step even when that step is empty.
        FireBursts(in toWorld, rotation);
        while (dt > 0f)
        {
            float step = MathF.Min(dt, duration - _time);
            dt -= step;
            _time += step;
            _emitCarry += MathF.Max(0f, EmissionRate) * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) EmitOne(in toWorld, rotation);
            FireBursts(in toWorld, rotation);
            if (_time >= duration)
            {
                if (!Looping)
                {
                    _emitting = false;
                    return;
                }
                _time = 0f;
                Array.Clear(_burstFired);
                FireBursts(in toWorld, rotation);
            }
        }
    }

    private void FireBursts(in Matrix4x4 toWorld, Quaternion rotation)
    {
        ParticleSystemBurst[]? bursts = Bursts;
        if (bursts is null) return;
        int n = Math.Min(bursts.Length, _burstFired.Length);
        for (int b = 0; b < n; b++)
        {
            ref readonly ParticleSystemBurst burst = ref bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            float interval = MathF.Max(0.01f, burst.Interval);
            while (_burstFired[b] < cycles && burst.Time + _burstFired[b] * interval <= _time)
            {
                _burstFired[b]++;
                for (int i = 0; i < burst.Count; i++) EmitOne(in toWorld, rotation);
            }
        }
    }

    private void EmitOne(in Matrix4x4 toWorld, Quaternion rotation)
    {
        if (_count >= _pool.Length) return;
        SampleShape(out Vector3 position, out Vector3 direction);
        if (SimulationSpace == ParticleSystemSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            direction = Vector3.Transform(direction, rotation);
        }
        ref ParticleSystemParticle p = ref _pool[_count++];
        p.Position = position;
        p.Velocity = direction * StartSpeed;
        p.Color = StartColor;
        p.Size = StartSize;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, StartLifetime);
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        RandomSource random = _random!;
        float radius = MathF.Max(0f, ShapeRadius);
        switch (Shape)
        {
            case ParticleSystemShape.Sphere:
            case ParticleSystemShape.Hemisphere:
            {
                Vector3 u = random.InsideUnitSphere;
                if (Shape == ParticleSystemShape.Hemisphere) u.Z = MathF.Abs(u.Z);
                position = u * radius;
                direction = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : random.OnUnitSphere;
                if (Shape == ParticleSystemShape.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                break;
            }
            case ParticleSystemShape.Cone:
            {
                Vector2 d = random.InsideUnitCircle;
                float spread = MathF.Tan(Maths.Clamp(ShapeAngle, 0f, 89f) * (MathF.PI / 180f));
                position = new Vector3(d.X * radius, d.Y * radius, 0f);
                direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            }
            case ParticleSystemShape.Box:
                position = new Vector3(
                    (random.Value - 0.5f) * ShapeBoxSize.X,
                    (random.Value - 0.5f) * ShapeBoxSize.Y,
                    (random.Value - 0.5f) * ShapeBoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShape.Circle:
            {
                Vector2 d = random.InsideUnitCircle;
                position = new Vector3(d.X * radius, d.Y * radius, 0f);
                Vector2 outward = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : new Vector2(1f, 0f);
                direction = new Vector3(outward, 0f);
                break;
            }
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere;
                break;
        }
    }
}
