/*
 * Init measures the viewport, places the children and stores one content position per page; the
 * drag handlers and the tick all work from that list. A drag stops any glide, its first OnDrag
 * notes time and position, and OnEndDrag compares against them to choose a page. LerpToPage only
 * records the target and raises a flag, and OnTick then moves the content until it arrives. Page
 * size and child count are read in Init alone, so a resized viewport or added child needs another
 * Init.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.Utils.UI;

/// <summary>
/// Turns a scroll view into a pager: lays the content's children out one viewport apart, glides to the nearest
/// page after a drag, and turns a short fast flick into a one-page step. Call <see cref="Init"/> before use.
/// </summary>
public sealed class ScrollRectSnapping : Behaviour, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    private const string DirectionWarning = "Confusing setting of horizontal/vertical direction. Default set to horizontal.";

    private UIRect? _container;
    /// <summary>
    /// Changes when a glide starts, not when it arrives, so during a glide it already names the
    /// target page.
    /// </summary>
    private int _currentElement;
    private bool _dragging;
    private int _elementsCount;
    private List<Vector2> _elementsPositions = new();
    /// <summary>
    /// One page length along the scroll axis; a drag this long or longer is never a flick and
    /// settles on the nearest page.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private bool _horizontal;
    private bool _lerp;
    private float _lerpTime;
    private Vector2 _lerpTo;
    private ScrollView? _scrollRectComponent;
    private UIRect? _scrollRectRect;
    private Vector2 _startPosition;
    /// <summary>
    /// Unscaled time of the drag's first OnDrag, so flick timing does not depend on the time scale.
    /// </summary>
    private float _timeStamp;
    public int StartingElement;
    public int FastSwipeThresholdDistance = 100;
    public float FastSwipeThresholdTime = 0.3f;
    public float LerpTime;
    public float MaxVelocityMagnitude;

    /// <summary>The content positions that centre each page, in page order.</summary>
    public IReadOnlyList<Vector2> ElementsPositions => _elementsPositions;

    public bool IsGliding => _lerp;

    public void Init()
    {
        _scrollRectComponent = GetComponent<ScrollView>();
        if (_scrollRectComponent?.Content is null || _scrollRectComponent.Viewport is null)
        {
            Log.Error($"ScrollRectSnapping on '{SceneObject.Name}' needs a scroll view with a content and a viewport on the same object");
            // After a failed first Init the container stays null, which the drag handlers, the
            // tick and SetElement check before doing anything.
            return;
        }
        _scrollRectRect = _scrollRectComponent.Viewport;
        _container = _scrollRectComponent.Content;
        _elementsCount = _container.Transform.Children.Count;
        _elementsPositions = new List<Vector2>(_elementsCount);
        // Equal flags, both on or both off, name no single axis.
        if (_scrollRectComponent.Horizontal == _scrollRectComponent.Vertical)
        {
            Log.Warning(DirectionWarning);
            _horizontal = true;
        }
        else
            _horizontal = _scrollRectComponent.Horizontal;
        _lerp = false;
        // Must run before SetElement, which reads the positions filled here.
        SetPagePositions();
        SetElement(StartingElement);
    }

    public void SetCurrentElementIndex(int index) => SetElement(index);

    public int GetCurrentElementIndex() => _currentElement;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        // Lets the next OnDrag record a fresh start; later OnDrag calls of the same drag leave it
        // alone.
        _dragging = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container is null)
            return;
        Vector2 content = _container.AnchoredPosition;
        // Positive means towards the next page on either axis: content X falls as the page index
        // rises, while content Y grows.
        float moved = _horizontal ? _startPosition.X - content.X : content.Y - _startPosition.Y;
        float magnitude = MathF.Abs(moved);
        bool flick = Time.UnscaledTime - _timeStamp < FastSwipeThresholdTime
            && magnitude > FastSwipeThresholdDistance && magnitude < _fastSwipeThresholdMaxLimit;
        if (flick)
        {
            if (moved > 0)
                NextElement();
            else
                PreviousElement();
        }
        else
            LerpToPage(GetNearestPage());
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging || _container is null)
            return;
        _dragging = true;
        _timeStamp = Time.UnscaledTime;
        _startPosition = _container.AnchoredPosition;
    }

    protected override void OnTick()
    {
        if (!_lerp || _container is null || _scrollRectComponent is null)
            return;
        Vector2 velocity = _scrollRectComponent.Velocity;
        if (velocity.LengthSquared() > MaxVelocityMagnitude * MaxVelocityMagnitude)
            _scrollRectComponent.Velocity = velocity.LengthSquared() > 0 ? Vector2.Normalize(velocity) * MaxVelocityMagnitude : velocity;
        // The fraction applies to the distance still left, not to the whole way, so the glide
        // starts slowly and speeds up: with LerpTime 0.3 and 0.15 elapsed, this tick covers half
        // the remainder. At full time it is 1 and the content lands on the target.
        float fraction = LerpTime > 0f ? System.Math.Clamp(_lerpTime / LerpTime, 0f, 1f) : 1f; // no glide time: jump rather than divide by zero
        _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, fraction);
        // Squared distance, so the glide snaps and ends within half a unit of the target.
        if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _scrollRectComponent.Velocity = Vector2.Zero;
            _lerp = false;
        }
        _lerpTime += Time.UnscaledDeltaTime;
    }

    private void SetPagePositions()
    {
        Rect viewport = _scrollRectRect!.Rect;
        // The cast drops any fraction, so a viewport 799.6 wide gives pages of 799.
        int page = (int)(_horizontal ? viewport.Width : viewport.Height);
        int count = _elementsCount;
        _fastSwipeThresholdMaxLimit = page;
        var size = _horizontal ? new Vector2(count * page, 0) : new Vector2(0, count * page);
        _container!.SizeDelta = size;
        _container.AnchoredPosition = size * 0.5f;
        _elementsPositions.Clear();
        IReadOnlyList<Transform> children = _container.Transform.Children;
        for (int i = 0; i < count; i++)
        {
            // Offsets are centred on the content's middle. Three pages of 100 sit at -100, 0 and
            // 100 horizontally, or 100, 0 and -100 vertically, where the first page is on top.
            Vector2 placement = _horizontal
                ? new Vector2(page / 2 - count * page / 2 + i * page, 0)
                : new Vector2(0, count * page / 2 - page / 2 - i * page);
            if (children[i].SceneObject.GetComponent<UIRect>() is { } child)
                child.AnchoredPosition = placement;
            // Moving the content by the opposite of a page's offset centres that page. A child
            // without a UIRect still gets an entry, keeping indices equal to child order.
            _elementsPositions.Add(-placement);
        }
    }

    private void SetElement(int index)
    {
        if (_container is null || _elementsCount == 0)
            return;
        index = System.Math.Clamp(index, 0, _elementsCount - 1);
        _container.AnchoredPosition = _elementsPositions[index];
        _currentElement = index;
    }

    private void NextElement() => LerpToPage(_currentElement + 1);

    private void PreviousElement() => LerpToPage(_currentElement - 1);

    private void LerpToPage(int index)
    {
        if (_elementsCount == 0)
            return;
        // A flick past the first or last page glides back to that page.
        index = System.Math.Clamp(index, 0, _elementsCount - 1);
        _lerpTo = _elementsPositions[index];
        _lerpTime = 0f;
        _currentElement = index;
        _lerp = true;
    }

    private int GetNearestPage()
    {
        Vector2 content = _container!.AnchoredPosition;
        int nearest = _currentElement;
        float best = float.MaxValue;
        for (int i = 0; i < _elementsPositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(content, _elementsPositions[i]);
            // Strictly less, so of two equally near pages the lower index wins.
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }
}
