using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Source.State;
using Source.UI.Pages;

namespace Throng.Autoplay;

/// <summary>
/// Plays the game through the touch list, as a finger would: taps the start page's play button once it wakes up,
/// then holds the crowd running and drags sideways towards where its policy wants the crowd, lets go when the level
/// ends, and so on to the next level.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    // The window reports the mouse as finger 0 and touch screens from 1 up: the bot's finger keeps clear of both.
    private const int Finger = 100;
    // The finger rests low on the screen, clear of the pages' labels, and keeps off the screen's very edges.
    private const float HoldHeight = 0.3f;
    private const float EdgeMargin = 0.03f;
    // A screen width of drag carries the crowd about this far across, once its sideways speed has died down.
    private const float DragReach = 6.7f;
    private const float Lag = 0.1f;
    private const float Response = 0.12f;
    private const float MaxSpeed = 10f;
    private const float Correction = 0.5f;

    private readonly TrackView _track = new();
    private GameController? _game;
    private GameState _state = GameState.Start;
    private bool _down;
    // Frames since the finger last went up: the lift is seen one frame, so it goes down again only after a frame with none.
    private int _upFrames = 2;
    private bool _tapping;
    private Vector2 _finger;
    private float _pressAt = 0.5f;
    private float _lastX;
    private float _velocity;

    public IAutoplayPolicy Policy { get; set; } = new RoutePlanner();

    public TrackView Track => _track;

    /// <summary>
    /// Adds a scene object kept across scenes that records every finished level (and quits after <paramref name="limit"/>),
    /// and, with a policy, plays.
    /// </summary>
    public static SceneObject Attach(IAutoplayPolicy? policy, int? limit, TextWriter? output)
    {
        var host = new SceneObject("Autoplay");
        host.KeepAcrossScenes();
        LevelRecorder recorder = host.AddComponent<LevelRecorder>();
        recorder.Output = output;
        recorder.Limit = limit;
        if (policy is not null)
            host.AddComponent<Autoplayer>().Policy = policy;
        return host;
    }

    protected override void OnTick()
    {
        if ((_game ??= SceneObject.World.FindFirst<GameController>()) is not { } game)
            return;
        GameState state = game.State;
        bool entered = state != _state;
        _state = state;
        switch (state)
        {
            case GameState.Start:
                PressPlay();
                break;
            case GameState.Play:
                if (entered)
                    Begin(game);
                Hold(game.Session.Player);
                break;
            default:
                Release();
                break;
        }
    }

    private TouchInput Touches => SceneObject.World.Touches;

    private void PressPlay()
    {
        if (_tapping)
        {
            Release();
            return;
        }
        Release();
        if (SceneObject.World.FindFirst<StartPage>()?.SceneObject.GetComponentInChildren<Button>() is not { } button
            || !button.IsInteractable() || button.GetComponent<UIRect>() is not { } rect)
            return;
        Touches.ScriptDown(Finger, rect.ScreenRect.Center);
        _tapping = _down = true;
    }

    private void Begin(GameController game)
    {
        _track.Read(SceneObject.World);
        _track.Observe(game.Session.Player);
        Policy.Begin(_track);
        _pressAt = 0.5f;
        _lastX = _track.CrowdX;
        _velocity = 0f;
    }

    private void Hold(PlayerController player)
    {
        Vector2 screen = new(Display.Width, Display.Height);
        _track.Observe(player);
        if (!Policy.Runs(_track, Time.TimeSinceStart))
        {
            Release();
            return;
        }
        if (!_down)
        {
            if (++_upFrames < 2)
                return;
            _finger = new Vector2(screen.X * _pressAt, screen.Y * HoldHeight);
            Touches.ScriptDown(Finger, _finger);
            _down = true;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt > 0f)
            _velocity = (_track.CrowdX - _lastX) / dt;
        _lastX = _track.CrowdX;
        if (Policy.Steer(_track, Time.TimeSinceStart) is not { } target)
            return;
        // Aim where the crowd is heading once its present sideways speed has run out, and ask for a speed that closes the rest.
        // A slow frame rate answers later and in coarser steps: look further ahead and ask for less at once.
        float ahead = _track.CrowdX + _velocity * (Lag + dt);
        float wanted = Math.Clamp((target - ahead) / MathF.Max(Response, 3f * dt), -MaxSpeed, MaxSpeed);
        // Every physics step of a frame takes the frame's drag again, so a step's worth of drag is what a frame moves.
        float drag = (wanted + Correction * (wanted - _velocity)) * Time.FixedDeltaTime / DragReach * screen.X;
        float x = _finger.X + drag;
        if (x < screen.X * EdgeMargin || x > screen.X * (1f - EdgeMargin))
        {
            // Out of room on the screen: lift the finger and put it down again on the other side.
            _pressAt = x < screen.X / 2f ? 1f - 4f * EdgeMargin : 4f * EdgeMargin;
            Release();
            return;
        }
        _finger.X = x;
        Touches.ScriptMove(Finger, _finger);
    }

    private void Release()
    {
        if (!_down)
            return;
        Touches.ScriptUp(Finger);
        _down = _tapping = false;
        _upFrames = 0;
    }
}
