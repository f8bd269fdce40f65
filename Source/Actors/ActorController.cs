using System.Numerics;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Physics;
using Framework.Utils.Math;
using Source.Configuration;
using Source.Spawn;
using Source.Tools;

namespace _Game.Scripts.Source.Actors;

/// <summary>
/// A crowd: one root that moves along the track with its characters, an optional leader figure and a size counter.
/// Spawns, takes in and lets go of characters, ramps its forward speed, passes the speed to the animations, and is
/// defeated when its last character is gone or its leader figure has failed. How the root moves is the subclass's.
/// </summary>
public abstract class ActorController : ActivatableBehaviour
{
    private const float AnimationSpeedScale = 1.5f;

    private readonly List<CharacterController> _characters = new();
    private readonly Action<CharacterController> _remove;
    private readonly Action _onQueenFailed;
    private SphereCollider? _collider;
    [Authored] private SceneObject? _view;
    [Authored] private Queen? _queen;
    [Authored] private Counter? _counter;
    [Authored] private MinMaxFloatValue _counterOffset = new(1.6f, 3.2f);

    protected ActorController()
    {
        _remove = Remove;
        _onQueenFailed = OnQueenFailed;
    }

    public event Action? Defeated;

    public Queen? Queen => _queen;

    public bool IsMoving { get; protected set; }

    /// <summary>Forward speed now, from 0 up to the configured top speed.</summary>
    public float ZSpeed { get; private set; }

    /// <summary>The crowd's living members in the order they joined.</summary>
    public IReadOnlyList<CharacterController> Characters => _characters;

    public Counter? Counter => _counter;

    /// <summary>Destroyed, or to be destroyed at the end of this frame: it takes no more members.</summary>
    internal bool IsGone => !EngineObject.Exists(this) || SceneObject.IsDestroying || SceneObject.IsDestroyed;

    protected override void OnInit()
    {
        _collider = GetComponent<SphereCollider>();
        if (_collider is not null)
            _collider.IsTrigger = true;
        if (_queen is not null)
            _queen.Failed += _onQueenFailed;
        IsMoving = false;
    }

    protected override void OnStart()
    {
        if (_counter is null)
            return;
        bool withQueen = _queen is not null && _queen.SceneObject.ActiveSelf;
        _counter.Transform.LocalPosition = new Vector3(0f, withQueen ? _counterOffset.Max : _counterOffset.Min, 0f);
        _counter.Activate(false, instant: true);
    }

    /// <summary>Places <paramref name="count"/> new characters in the flat disc of the trigger sphere around the root.</summary>
    protected void SpawnCharacters(int count, Action<CharacterController>? onCharacterSpawn)
    {
        float radius = _collider?.Radius ?? 0f;
        for (int i = 0; i < count; i++)
        {
            Vector3 offset = Random.InsideUnitSphere * radius;
            offset.Y = 0f;
            CharacterController? character = LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character);
            if (character is null)
                continue;
            character.Transform.SetPositionAndRotation(Transform.Position + offset, Quaternion.Identity);
            onCharacterSpawn?.Invoke(character);
            Add(character);
        }
        _counter?.UpdateCount(_characters.Count);
    }

    public override void Activate(bool isActive)
    {
        base.Activate(isActive);
        foreach (CharacterController character in _characters)
            character.Activate(isActive);
        if (isActive)
            _counter?.Activate(true, instant: false);
    }

    /// <summary>Takes a character into the crowd: under its view, listened to for its death, switched on.</summary>
    public virtual void Add(CharacterController character)
    {
        if (_view is not null)
            character.Transform.SetParent(_view.Transform, keepWorld: true);
        character.Killed += _remove;
        character.Activate(true);
        character.TicksHeldByOwner = true; // its ticks run in the crowd's passes
        _characters.Add(character);
        _counter?.UpdateCount(_characters.Count);
    }

    /// <summary>Lets a character go: it is no longer listened to and stands at the scene root.</summary>
    public virtual void Remove(CharacterController character)
    {
        character.Killed -= _remove;
        character.TicksHeldByOwner = false;
        character.Transform.SetParent(null, keepWorld: true);
        _characters.Remove(character);
        _counter?.UpdateCount(_characters.Count);
    }

    protected override void OnTick()
    {
        if (IsActive)
        {
            UpdateSpeed();
            UpdateView();
        }
        // The members' own ticks, held by the crowd: after their speed was set.
        PrepareMembersParents();
        CharacterController.TickMembers(_characters);
        if (!IsActive || _characters.Count > 0)
            return;
        Activate(false);
        OnDefeated();
    }

    protected sealed override void OnPhysicsTick()
    {
        if (IsActive)
            UpdateMovement();
        // Then the members' physics ticks, which pull them towards where the root now stands.
        PrepareMembersParents();
        CharacterController.PhysicsTickMembers(_characters);
    }

    // The members read their parent's pose and their anchor's (the root) from worker threads: worked out here first.
    private void PrepareMembersParents()
    {
        if (_characters.Count == 0)
            return;
        Transform.PrepareForReads();
        _view?.Transform.PrepareForReads();
    }

    protected virtual void UpdateSpeed()
    {
        PlayerSettings settings = GameConfiguration.PlayerSettings;
        float step = settings.Acceleration * Time.DeltaTime;
        float speed = IsActive && IsMoving ? ZSpeed + step : ZSpeed - step;
        ZSpeed = Mathf.Clamp(speed, 0f, MathF.Max(settings.ZSpeed, 0f));
    }

    protected virtual void UpdateView()
    {
        float top = GameConfiguration.PlayerSettings.ZSpeed;
        float velocity = top > 0f ? ZSpeed / top / AnimationSpeedScale : 0f;
        _queen?.SetVelocity(velocity);
        foreach (CharacterController character in _characters)
            character.SetVelocity(velocity);
    }

    protected abstract void UpdateMovement();

    protected virtual void OnDefeated() => Defeated?.Invoke();

    /// <summary>The leader figure and every character play their victory animations, each from its own point.</summary>
    public void Cheer()
    {
        // An enemy crowd may have no leader figure; the characters cheer all the same.
        _queen?.Cheer();
        foreach (CharacterController character in _characters)
            character.Cheer(Random.Value);
    }

    /// <summary>Returns every character to its pool and destroys the crowd.</summary>
    public void Destroy()
    {
        foreach (CharacterController character in _characters)
        {
            character.Killed -= _remove;
            character.TicksHeldByOwner = false;
            character.Deactivate();
        }
        _characters.Clear();
        if (_queen is not null)
            _queen.Failed -= _onQueenFailed;
        EngineObject.Destroy(_view);
        EngineObject.Destroy(SceneObject);
    }

    private void OnQueenFailed()
    {
        Activate(false);
        OnDefeated();
    }
}
