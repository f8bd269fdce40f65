/*
 * Keeps the enabled canvases in sort order and one PointerState per finger, and turns touches into
 * calls on handler components. BeginFrame gives each touch to Process, which runs the press, drag
 * and release steps; Hover finds the element under the pointer through Raycast and sends enter and
 * exit. Send climbs the parents to find a receiver, while SendHere calls the handlers on one
 * object. Canvases add and remove themselves as they are enabled and disabled. Each pointer reuses
 * one PointerEventData for its events, so a handler that keeps it will see later values.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the touch list into UI pointer events each frame, before the start pass. A pointer's target is the
/// topmost raycast-target graphic under it (canvases by sort order, then hierarchy order), unless a canvas group
/// above it does not block raycasts; each event goes to the first object from the target upwards that handles
/// it. Order for one press: enter, down, [begin-drag, drag…], up, click (if it did not become a drag and is
/// released over the pressed object), end-drag, exit (touches; the mouse keeps hovering).
/// </summary>
public sealed class UIEventSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    /// <summary>
    /// Scratch list for Hover: the hovered object first, then its ancestors up to the root.
    /// </summary>
    private readonly List<SceneObject> _chain = new();
    private readonly List<int> _ended = new();

    /// <summary>Pixels a pointer must travel after the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public static UIEventSystem Of(World world) => world.GetSystem<UIEventSystem>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public override int Order => -100;

    internal void Add(Canvas c)
    {
        // A canvas listed twice would be drawn twice, so a repeated add only sorts again.
        if (!_canvases.Contains(c))
            _canvases.Add(c);
        SortCanvases();
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Ascending order puts the topmost canvas last, which both drawing and Raycast rely on.
    /// List.Sort is not stable, so canvases with equal SortOrder have no guaranteed order among
    /// themselves.
    /// </summary>
    internal void SortCanvases() => _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

    /// <summary>True when pointer <paramref name="pointerId"/> is over an element that takes pointers.</summary>
    public bool IsPointerOverUI(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out PointerState? p) && p.Data.PointerEnter is not null;

    /// <summary>The topmost graphic that takes pointers at a screen position, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Graphic? hit = null;
        // Canvases run from bottom to top and a later hit replaces an earlier one, so the search
        // cannot stop at the first.
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            Graphic? h = RaycastUnder(c.Transform, c.Rect, UIFrame.Identity, c.ScaleFactor, screen, blocks: true);
            if (h is not null)
                hit = h;
        }
        return hit;
    }

    private static Graphic? RaycastUnder(Transform t, Rect rect, UIFrame frame, float scale, Vector2 screen, bool blocks)
    {
        Graphic? hit = null;
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject o = children[i].SceneObject;
            // A nested canvas is drawn and hit on its own, in its sort order.
            if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is not null)
                continue;
            bool b = blocks;
            // A group that blocks raycasts inside one that does not stays unblocked, unless it
            // ignores parent groups.
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
                b = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
            Rect local = rect;
            UIFrame f = frame;
            if (o.GetComponent<UIRect>() is { } r)
                local = r.Place(rect, frame, out f);
            if (b && o.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } gr
                && f.Apply(local).Scaled(scale).Contains(screen))
                hit = gr;
            // Children are searched even when the parent was missed or does not block: they may
            // reach outside its rectangle, or hold a group that ignores its parents. A hit among
            // them wins because children draw over their parent.
            Graphic? deeper = RaycastUnder(children[i], local, f, scale, screen, b);
            if (deeper is not null)
                hit = deeper;
        }
        return hit;
    }

    public override void BeginFrame()
    {
        TouchInput touches = World.Touches;
        // Unscaled, so press times do not follow the game's time scale.
        float now = (float)World.Clock.UnscaledTime;
        bool mouseDown = false;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.FingerId == 0)
                mouseDown = true;
            PointerState p = Pointer(t.FingerId);
            Process(p, t, now);
        }
        // The mouse hovers between presses.
        if (!mouseDown && (!World.Platform.IsHeadless || _pointers.ContainsKey(0)))
            Hover(Pointer(0), touches.PointerPosition);
        _ended.Clear();
        // A released touch has had its Hovered list emptied by ExitAll, so it is dropped in the
        // same frame. Ids are gathered first so that the dictionary is not changed while it is
        // walked.
        foreach (var (id, p) in _pointers)
            if (id != 0 && !p.Data.IsPressed && p.Hovered.Count == 0)
                _ended.Add(id);
        foreach (int id in _ended)
            _pointers.Remove(id);
    }

    private PointerState Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out PointerState? p))
            _pointers[id] = p = new PointerState(id);
        return p;
    }

    private void Process(PointerState p, Touch t, float now)
    {
        PointerEventData e = p.Data;
        e.Used = false;
        e.Delta = t.DeltaPosition;
        e.Position = t.Position;
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // Must come before the target is read: it refreshes PointerEnter and makes enter
                // arrive ahead of down.
                Hover(p, t.Position);
                e.Delta = Vector2.Zero;
                e.IsPressed = true;
                e.PressPosition = t.Position;
                e.PressTime = now;
                e.EligibleForClick = true;
                e.IsDragging = false;
                SceneObject? target = e.PointerEnter;
                // The press belongs to whoever took the down event, or else to the click handler.
                // These can differ: over a click-only element in a ScrollView, the ScrollView
                // takes the down while ClickTarget is the element.
                e.PointerPress = Send<IPointerDownHandler>(target, e, static (h, d) => h.OnPointerDown(d))
                    ?? FindHandler<IPointerClickHandler>(target);
                p.ClickTarget = FindHandler<IPointerClickHandler>(target);
                e.PointerDrag = FindHandler<IDragHandler>(target);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                // A move from a pointer not known to be pressed is treated as a new press.
                if (!e.IsPressed)
                    goto case TouchPhase.Began;
                Hover(p, t.Position);
                // Measured from the press position, not per frame, so slow movement adds up. At
                // the default threshold, an offset of (6, 8) is exactly 10 and starts the drag.
                if (e.PointerDrag is { } drag && !e.IsDragging && Vector2.Distance(t.Position, e.PressPosition) >= DragThreshold)
                {
                    e.IsDragging = true;
                    Send<IBeginDragHandler>(drag, e, static (h, d) => h.OnBeginDrag(d));
                    // A press that turns into a drag of something else is released there and will not click.
                    if (e.PointerPress is { } press && press != drag)
                    {
                        Send<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
                        e.PointerPress = null;
                    }
                    e.EligibleForClick = false;
                }
                // The first drag event can follow begin-drag in the same frame; a stationary
                // pointer sends none.
                if (e.IsDragging && e.PointerDrag is { } d2 && t.Phase == TouchPhase.Moved)
                    Send<IDragHandler>(d2, e, static (h, d) => h.OnDrag(d));
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (!e.IsPressed)
                    break;
                Hover(p, t.Position);
                if (e.PointerPress is { } pressed)
                    Send<IPointerUpHandler>(pressed, e, static (h, d) => h.OnPointerUp(d));
                // Compares click handlers rather than graphics, so pressing one child graphic of a
                // button and releasing on another still clicks. Up has already been sent, so the
                // button is no longer pressed when its click runs.
                if (e.EligibleForClick && p.ClickTarget is { } click && FindHandler<IPointerClickHandler>(e.PointerEnter) == click)
                    Send<IPointerClickHandler>(click, e, static (h, d) => h.OnPointerClick(d));
                if (e.IsDragging && e.PointerDrag is { } dragged)
                    Send<IEndDragHandler>(dragged, e, static (h, d) => h.OnEndDrag(d));
                // Cleared only after the events above, so their handlers can still read the press
                // and drag state.
                e.IsPressed = false;
                e.IsDragging = false;
                e.PointerPress = null;
                e.PointerDrag = null;
                p.ClickTarget = null;
                if (p.Data.PointerId != 0)
                    ExitAll(p);
                break;
        }
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it came over (parents included).</summary>
    private void Hover(PointerState p, Vector2 position)
    {
        PointerEventData e = p.Data;
        e.Position = position;
        SceneObject? over = Raycast(position)?.SceneObject;
        e.PointerEnter = over;
        _chain.Clear();
        for (Transform? t = over?.Transform; t is not null; t = t.Parent)
            _chain.Add(t.SceneObject);
        // Exits go out before enters. The entry is removed before its handler runs, and i-- makes
        // up for the shifted list.
        for (int i = 0; i < p.Hovered.Count; i++)
            if (!_chain.Contains(p.Hovered[i]))
            {
                SceneObject left = p.Hovered[i];
                p.Hovered.RemoveAt(i--);
                if (EngineObject.Exists(left))
                    SendHere<IPointerExitHandler>(left, e, static (h, d) => h.OnPointerExit(d));
            }
        // Walks from the root down so parents hear enter before their children. Objects already
        // hovered are skipped, so moving between two children does not re-enter their parent.
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!p.Hovered.Contains(_chain[i]))
            {
                p.Hovered.Add(_chain[i]);
                SendHere<IPointerEnterHandler>(_chain[i], e, static (h, d) => h.OnPointerEnter(d));
            }
    }

    private static void ExitAll(PointerState p)
    {
        // Runs backwards so that the innermost objects, added last, exit first.
        for (int i = p.Hovered.Count - 1; i >= 0; i--)
            if (EngineObject.Exists(p.Hovered[i]))
                SendHere<IPointerExitHandler>(p.Hovered[i], p.Data, static (h, d) => h.OnPointerExit(d));
        p.Hovered.Clear();
        p.Data.PointerEnter = null;
    }

    /// <summary>The first object from <paramref name="o"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (Transform? t = o?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.SceneObject.Components;
            // Disabled handlers are passed over and the search goes on upwards. A Button that is
            // merely not interactable still counts, so it absorbs the press instead of passing it
            // to a parent.
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T && cs[i].IsEnabledSelf && cs[i] is not Behaviour { IsActiveAndEnabled: false })
                    return t.SceneObject;
        }
        return null;
    }

    private static SceneObject? Send<T>(SceneObject? o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        SceneObject? target = FindHandler<T>(o);
        if (target is not null)
            SendHere(target, e, call);
        return target;
    }

    private static void SendHere<T>(SceneObject o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        IReadOnlyList<Component> cs = o.Components;
        // Calls every active handler of the type on this object, not just the first.
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T h && cs[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                // An exception is logged here so that one failing handler does not stop the others
                // or the rest of the frame's pointer work.
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex); }
            }
    }

    private sealed class PointerState
    {
        public PointerState(int id) => Data = new PointerEventData(id);

        public readonly PointerEventData Data;
        public readonly List<SceneObject> Hovered = new();
        /// <summary>
        /// Kept apart from Data.PointerPress, which may be another object and is cleared when a
        /// drag takes over the press.
        /// </summary>
        public SceneObject? ClickTarget;
    }
}
