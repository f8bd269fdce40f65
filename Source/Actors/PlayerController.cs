using System.Numerics;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Framework.Input;
using Framework.Signals;
using Framework.Utils.Math;
using Source.Configuration;
using Source.State;

namespace _Game.Scripts.Source.Actors;

/// <summary>
/// The crowd the player steers: a finger on the screen drives it forward up to its top speed, horizontal drags push
/// it sideways, lifting the finger lets it slow to a stop; it turns to face where it goes while the finger is down.
/// Its defeat fails the level.
/// </summary>
public sealed class PlayerController : ActorController, IDisposable
{
    private const float DragWindow = 0.1f;
    private const float DragGain = 100f;
    private const int MediumShake = 2;

    private InputController? _inputController;
    private float _horizontalVelocity;
    private VectorAverager _frameDelta = new(DragWindow);
    private Vector3 _lastPosition;
    private bool _hasMoved;
    private readonly Action<Vector2> _onTouchDown;
    private readonly Action<Vector2> _onTouchUp;
    private Action<CharacterController>? _setup;

    public PlayerController()
    {
        _onTouchDown = _ => IsMoving = true;
        _onTouchUp = _ => IsMoving = false;
    }

    /// <summary>The sideways velocity along world x now, units per second.</summary>
    public float HorizontalVelocity => _horizontalVelocity;

    protected override void OnInit()
    {
        base.OnInit();
        _inputController = GetComponent<InputController>();
        if (_inputController is not null)
        {
            _inputController.TouchDown += _onTouchDown;
            _inputController.TouchUp += _onTouchUp;
        }
        _frameDelta = new VectorAverager(DragWindow);
        _horizontalVelocity = 0f;
        _lastPosition = Vector3.Zero;
    }

    protected override void OnStart()
    {
        base.OnStart();
        SpawnCharacters(GameConfiguration.PlayerSettings.StartCount, _setup ??= Setup);
    }

    public override void Add(CharacterController character)
    {
        base.Add(character);
        Setup(character);
    }

    public override void Remove(CharacterController character) => base.Remove(character);

    protected override void UpdateMovement()
    {
        PlayerSettings settings = GameConfiguration.PlayerSettings;
        Vector2 drag = _inputController?.FrameDelta ?? Vector2.Zero;
        // A frame's drag is sampled by each of its physics steps: share it between them, so a slow frame rate
        // does not multiply the steering (at one step per frame this is the drag itself).
        float frame = Time.FrameDeltaTime;
        if (frame > 0f)
            drag *= Time.FixedDeltaTime / frame;
        _frameDelta.AddSample(new Vector3(drag.X, drag.Y, 0f));
        Vector3 p = Transform.Position;
        Quaternion r = Transform.Rotation;
        // Where the crowd was placed, not the world origin, is where its first heading is taken from.
        if (!_hasMoved)
        {
            _lastPosition = p;
            _hasMoved = true;
        }
        float dt = Time.DeltaTime;
        _horizontalVelocity += _frameDelta.Value.X * DragGain * settings.XSpeed;
        _horizontalVelocity = settings.XVelocity.Clamp(_horizontalVelocity);
        var n = new Vector3(p.X + _horizontalVelocity * dt, p.Y, p.Z + ZSpeed * dt);
        _horizontalVelocity *= 1f - settings.XDrag;
        Vector3 heading = n - new Vector3(_lastPosition.X, p.Y, _lastPosition.Z);
        Quaternion look = heading.LengthSquared() > 0f ? Rotation.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : Quaternion.Identity;
        Quaternion rotation = IsMoving ? Quaternion.Lerp(r, look, Mathf.Clamp01(settings.Sensitivity * dt)) : r;
        _lastPosition = n;
        Transform.SetPositionAndRotation(n, rotation);
    }

    protected override void OnDefeated()
    {
        base.OnDefeated();
        GameController.Instance.SetState(GameState.Failure);
    }

    /// <summary>End of a won level: the counter pops out and everyone cheers.</summary>
    public void PlaySuccess()
    {
        Counter?.Activate(false, instant: false);
        Cheer();
    }

    /// <summary>End of a lost level: the counter pops out, the leader figure collapses and the camera shakes.</summary>
    public void PlayFailure()
    {
        Counter?.Activate(false, instant: false);
        Queen?.Fall(false);
        SignalsManager.Broadcast("CameraShake", MediumShake);
    }

    public void Dispose()
    {
        if (_inputController is not null)
        {
            _inputController.TouchDown -= _onTouchDown;
            _inputController.TouchUp -= _onTouchUp;
        }
        Destroy();
    }

    private void Setup(CharacterController character) =>
        character.Setup(GameConfiguration.GameSettings.Materials.Player, Transform, true, false);
}
