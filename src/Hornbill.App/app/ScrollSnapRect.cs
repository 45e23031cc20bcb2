using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;

namespace Hornbill.App.App;

/// <summary>
/// A paged scroll view (on the object of a <see cref="ScrollRect"/>): the pages are the children of its content,
/// laid side by side (or one above the other) one view apart. A drag moves them freely; on release the view
/// glides to a page, the next or previous one after a fast short flick, else the nearest. Optional icons mark
/// the current page and optional buttons step through the pages. Needs at least one page. Positions are the
/// content's anchored position in whole units: the pages and the content are anchored at their parent's centre.
/// </summary>
public class ScrollSnapRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingPage;
    /// <summary>A drag shorter than this (unscaled seconds) can be a fast swipe.</summary>
    public float fastSwipeThresholdTime = 0.3f;
    /// <summary>A fast swipe moves more than this.</summary>
    public int fastSwipeThresholdDistance = 100;
    /// <summary>Speed factor of the glide to a page.</summary>
    public float decelerationRate = 10f;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    /// <summary>Indicator icons; both must be set for the indicator to be used.</summary>
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    /// <summary>Parent of the indicator icons, one child with an image per page.</summary>
    public Transform? pageSelectionIcons;

    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = [];
    private bool _dragging;
    private double _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private readonly List<Image?> _pageSelectionImages = [];

    /// <summary>How many pages the view holds.</summary>
    public int PageCount => _pageCount;

    /// <summary>The page shown, or being glided to.</summary>
    public int CurrentPage => _currentPage;

    /// <summary>The content positions that bring each page into view, in page order.</summary>
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    /// <summary>A glide to a page is running.</summary>
    public bool IsGliding => _lerp;

    /// <summary>Frame step 4, before the first frame call: lays the pages out, shows the starting page and wires the buttons.</summary>
    public override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = Transform as RectTransform;
        _container = _scrollRectComponent?.Content;
        if (_scrollRectComponent is null || _scrollRectRect is null || _container is null)
        {
            World.Log.Warning("ScrollSnapRect on '" + Name + "' needs a scroll view with a content object on its own object");
            Enabled = false;
            return;
        }
        _pageCount = _container.ChildCount;
        if (_scrollRectComponent.Horizontal && !_scrollRectComponent.Vertical) _horizontal = true;
        else if (!_scrollRectComponent.Horizontal && _scrollRectComponent.Vertical) _horizontal = false;
        else
        {
            World.Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);
        if (nextButton.IsPresent()) nextButton.GetComponent<Button>()?.OnClick.AddListener(NextScreen);
        if (prevButton.IsPresent()) prevButton.GetComponent<Button>()?.OnClick.AddListener(PreviousScreen);
    }

    /// <summary>Frame step 7: one step of the glide to a page (before the scroll view's own motion at step 11).</summary>
    public override void Update()
    {
        if (!_lerp || _container is null) return;
        float t = Math.Min(decelerationRate * World.Time.DeltaTime, 1f);
        _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent!.Velocity = Vector2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>Lays the pages out one view apart and sizes the content to hold them.</summary>
    public void SetPagePositions()
    {
        if (_container is null || _scrollRectRect is null) return;
        int width = 0, height = 0, offsetX = 0, offsetY = 0, containerWidth = 0, containerHeight = 0;
        if (_horizontal)
        {
            width = (int)_scrollRectRect.Rect.Width;
            offsetX = width / 2;
            containerWidth = width * _pageCount;
            _fastSwipeThresholdMaxLimit = width;
        }
        else
        {
            height = (int)_scrollRectRect.Rect.Height;
            offsetY = height / 2;
            containerHeight = height * _pageCount;
            _fastSwipeThresholdMaxLimit = height;
        }
        var size = new Vector2(containerWidth, containerHeight);
        _container.SizeDelta = size;
        _container.AnchoredPosition = new Vector2(containerWidth / 2, containerHeight / 2);
        _pagePositions.Clear();
        for (int i = 0; i < _pageCount; i++)
        {
            var page = _container.GetChild(i);
            var at = _horizontal
                ? new Vector2(i * width - containerWidth / 2 + offsetX, 0)
                : new Vector2(0, -(i * height - containerHeight / 2 + offsetY));
            if (page is RectTransform rect) rect.AnchoredPosition = at;
            else page.LocalPosition = new Vector3(at, 0);
            _pagePositions.Add(-at);
        }
    }

    /// <summary>Shows page <paramref name="aPageIndex"/> (clamped) at once.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_container is null || _pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Glides to page <paramref name="aPageIndex"/> (clamped) and makes it current.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
    }

    /// <summary>Next button.</summary>
    public void NextScreen() => LerpToPage(_currentPage + 1);

    /// <summary>Previous button.</summary>
    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>The page whose position is closest to the content's now (the lowest index on a tie).</summary>
    public int GetNearestPage()
    {
        if (_container is null) return _currentPage;
        var now = _container.AnchoredPosition;
        float nearest = float.MaxValue;
        int page = _currentPage;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(now, _pagePositions[i]);
            if (d < nearest)
            {
                nearest = d;
                page = i;
            }
        }
        return page;
    }

    /// <summary>Reads the indicator icons; the indicator is off when a sprite is missing or the icons do not match the pages.</summary>
    public void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection) return;
        if (!pageSelectionIcons.IsPresent() || pageSelectionIcons.ChildCount != _pageCount)
        {
            World.Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (int i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).SceneObject.GetComponent<Image>();
            if (image is null) World.Log.Warning("Page selection icon at position " + i + " is missing Image component");
            _pageSelectionImages.Add(image);
        }
    }

    /// <summary>Marks the icon of page <paramref name="aPageIndex"/> and unmarks the one marked before.</summary>
    public void SetPageSelection(int aPageIndex)
    {
        if (!_showPageSelection || _previousPageSelectionIndex == aPageIndex) return;
        if (_previousPageSelectionIndex >= 0) Mark(_previousPageSelectionIndex, unselectedPage);
        Mark(aPageIndex, selectedPage);
        _previousPageSelectionIndex = aPageIndex;
    }

    private void Mark(int index, Sprite? sprite)
    {
        if (index < 0 || index >= _pageSelectionImages.Count || _pageSelectionImages[index] is not { } image) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>Frame step 5, when a drag begins on the view: a glide stops at once.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
    }

    /// <summary>Frame step 5, each move of the drag (after the scroll view has moved the content).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (_container is null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = World.Time.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>Frame step 5, when the drag ends: a fast short flick turns one page, any other release settles on the nearest.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container is null) return;
        var now = _container.AnchoredPosition;
        float difference = _horizontal ? _startPosition.X - now.X : now.Y - _startPosition.Y;
        bool fast = World.Time.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && Math.Abs(difference) > fastSwipeThresholdDistance
            && Math.Abs(difference) < _fastSwipeThresholdMaxLimit;
        if (fast) LerpToPage(difference > 0 ? _currentPage + 1 : _currentPage - 1);
        else LerpToPage(GetNearestPage());
        _dragging = false;
    }
}
