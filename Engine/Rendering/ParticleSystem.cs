/*
 * Simulates a pool of particles on the CPU and hands out their current look one at a time. Live
 * particles fill the first _count slots of five parallel arrays, which EnsureBuffers sizes before
 * Emit writes to them. Play restarts the emission clock; each tick Simulate emits the bursts and
 * steady particles that are due, then ages, moves and removes particles. GetParticle works out
 * size and colour from age when asked, so neither blend is stored. Enabling registers the system
 * with RenderSystem, and disabling removes it and drops its particles.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Emits short-lived coloured squares: bursts and a steady rate while playing, each particle moving with an
/// initial speed and gravity, its colour and size blended from start to end over its life. Systems on child
/// objects play and stop with their parent's when asked to.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Authored] private bool _playOnEnable = true;
    [Authored] private bool _looping;
    [Authored] private float _duration = 1f;
    [Authored] private float _rate;
    [Authored] private List<ParticleBurst> _bursts = new();
    /// <summary>
    /// Vector2 settings are a minimum and a maximum, from which Range draws a value for each
    /// particle.
    /// </summary>
    [Authored] private Vector2 _lifetime = new(0.6f, 1.0f);
    [Authored] private Vector2 _speed = new(2f, 5f);
    [Authored] private Vector3 _direction = Vector3.UnitY;
    /// <summary>
    /// 0 sends particles straight along _direction, 1 in random directions.
    /// </summary>
    [Authored] private float _spread = 0.6f;
    [Authored] private float _radius = 0.1f;
    [Authored] private Vector2 _startSize = new(0.15f, 0.3f);
    /// <summary>
    /// A factor on each particle's own start size, not a size in itself.
    /// </summary>
    [Authored] private float _endSize = 0.2f;
    [Authored] private Color _startColor = Color.White;
    [Authored] private Color _endColor = new(1f, 1f, 1f, 0f);
    [Authored] private float _gravity = 9.81f;
    [Authored] private float _drag = 0.5f;
    [Authored] private int _maxParticles = 200;
    [Authored] private Material? _material;

    private Vector3[] _position = Array.Empty<Vector3>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private int _count;
    private bool _emitting;
    private float _time;
    /// <summary>
    /// The fraction of a particle that the steady rate still owes, carried between steps.
    /// </summary>
    private float _rateDebt;
    /// <summary>
    /// Only moves forward and waits at the first burst not yet due, so _bursts must be in order of
    /// Time.
    /// </summary>
    private int _nextBurst;
    /// <summary>
    /// The fixed seed makes every system draw the same sequence of numbers.
    /// </summary>
    private readonly System.Random _random = new(7);
    private readonly List<ParticleSystem> _family = new();

    public int ParticleCount => _count;

    public int MaxParticles => _maxParticles;

    /// <summary>True while it emits or has particles left.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public Color StartColor { get => _startColor; set => _startColor = value; }

    public Color EndColor { get => _endColor; set => _endColor = value; }

    /// <summary>Tint for every particle; a material asset so effects can share and swap it.</summary>
    public Material? SharedMaterial { get => _material; set => _material = value; }

    public float Gravity { get => _gravity; set => _gravity = value; }

    public bool Looping { get => _looping; set => _looping = value; }

    public float Rate { get => _rate; set => _rate = value; }

    /// <summary>
    /// Restarts the clock and the bursts but leaves living particles in place.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        _emitting = true;
        _time = 0f;
        _rateDebt = 0f;
        _nextBurst = 0;
        EnsureBuffers();
        if (withChildren)
            foreach (ParticleSystem p in Family())
                p.Play(false);
    }

    /// <summary>
    /// Without clear, particles already out live on, since Simulate keeps moving them when emission
    /// is off; IsPlaying stays true until the last one dies.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear)
            _count = 0;
        if (withChildren)
            foreach (ParticleSystem p in Family())
                p.Stop(false, clear);
    }

    public void Clear(bool withChildren = true) => Stop(withChildren, clear: true);

    /// <summary>True while this system (and, if asked, any child system) emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsPlaying)
            return true;
        if (withChildren)
            foreach (ParticleSystem p in Family())
                if (p.IsPlaying)
                    return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 dir = _direction.LengthSquared() > 0 ? Vector3.Normalize(_direction) : Vector3.UnitY;
        // Once the pool is full the rest of the request is dropped, not queued.
        for (int n = 0; n < count && _count < _maxParticles; n++)
        {
            int i = _count++;
            Vector3 random = RandomUnit();
            // The small extra term keeps Normalize from a zero vector when the blend cancels out,
            // as with opposite directions and a spread of 0.5.
            Vector3 d = Vector3.Normalize(Vector3.Lerp(dir, random, Math.Clamp(_spread, 0f, 1f)) + random * 1e-3f);
            // The transform is read only at emission, so particles already out do not follow it.
            _position[i] = origin + random * (_radius * (float)_random.NextDouble());
            _velocity[i] = Vector3.Transform(d, rotation) * Range(_speed);
            _age[i] = 0f;
            // The lower bound keeps GetParticle from dividing by zero.
            _life[i] = MathF.Max(0.01f, Range(_lifetime));
            _size[i] = Range(_startSize);
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_emitting)
        {
            _time += dt;
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _time)
                Emit(_bursts[_nextBurst++].Count);
            // At a rate of 25 and steps of 0.016 s the debt grows by 0.4: the third step reaches
            // 1.2, emits one and carries 0.2 over.
            _rateDebt += _rate * dt;
            int due = (int)_rateDebt;
            if (due > 0)
            {
                _rateDebt -= due;
                Emit(due);
            }
            if (_time >= _duration)
            {
                if (_looping)
                {
                    // Keeps the overshoot so that loops do not drift. Bursts at time 0 fire in the
                    // next step, as this step's burst check is over.
                    _time -= _duration;
                    _nextBurst = 0;
                }
                else
                    _emitting = false;
            }
        }
        var gravity = new Vector3(0f, -_gravity * dt, 0f);
        // Clamped at 0, because a long step with strong drag would otherwise turn the velocity
        // round.
        float keep = MathF.Max(0f, 1f - _drag * dt);
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // The last particle fills the gap, and i steps back so that it is advanced in this
                // step too. Indices therefore do not identify a particle from one step to the
                // next.
                int last = --_count;
                _position[i] = _position[last]; _velocity[i] = _velocity[last];
                _age[i] = _age[last]; _life[i] = _life[last]; _size[i] = _size[last];
                i--;
                continue;
            }
            _velocity[i] = (_velocity[i] + gravity) * keep;
            _position[i] += _velocity[i] * dt;
        }
    }

    /// <summary>Where particle <paramref name="i"/> is, how large and what colour it is now.</summary>
    public void GetParticle(int i, out Vector3 position, out float size, out Color color)
    {
        // The index must be below ParticleCount. Simulate removes particles at the end of their
        // life, so t stays below 1.
        float t = _age[i] / _life[i];
        position = _position[i];
        // A start size of 0.3 with _endSize 0.2 is 0.3 * 0.6 = 0.18 at half life.
        size = _size[i] * (1f + (_endSize - 1f) * t);
        Color tint = _material?.Color ?? Color.White;
        color = Color.Lerp(_startColor, _endColor, t) * tint;
    }

    protected internal override void OnEnable()
    {
        RenderSystem.Of(SceneObject.World).Add(this);
        if (_playOnEnable)
            Play(false);
    }

    protected internal override void OnDisable()
    {
        SceneObject.World.FindSystem<RenderSystem>()?.Remove(this);
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnTick() => Simulate(Time.DeltaTime);

    private void EnsureBuffers()
    {
        // The arrays start empty, so the first call with a positive limit allocates them and later
        // ones return here.
        if (_position.Length == _maxParticles)
            return;
        _maxParticles = Math.Max(1, _maxParticles);
        Array.Resize(ref _position, _maxParticles);
        Array.Resize(ref _velocity, _maxParticles);
        Array.Resize(ref _age, _maxParticles);
        Array.Resize(ref _life, _maxParticles);
        Array.Resize(ref _size, _maxParticles);
        _count = Math.Min(_count, _maxParticles);
    }

    /// <summary>
    /// Leaves this system out, as callers deal with it themselves. The returned list is reused and
    /// holds only until the next call.
    /// </summary>
    private List<ParticleSystem> Family()
    {
        _family.Clear();
        foreach (ParticleSystem p in SceneObject.GetComponentsInChildren<ParticleSystem>(true))
            if (p != this)
                _family.Add(p);
        return _family;
    }

    private float Range(Vector2 r) => r.X + (r.Y - r.X) * (float)_random.NextDouble();

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so that directions do not
    /// favour the cube's corners; points too near the centre are refused before the division. About
    /// half the draws pass, so the fallback after 16 is rare.
    /// </summary>
    private Vector3 RandomUnit()
    {
        for (int k = 0; k < 16; k++)
        {
            var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
                return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }
}
