using System.Collections;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// Turns a scroll view into a one-element-at-a-time carousel. It sits on the list's content
/// (which also carries a grid layout; its direct children are the elements, and its parent is
/// the one-cell viewport carrying the scroll view). When the player lets go, the content glides
/// to the nearest element; the element in focus is drawn larger and its neighbours shrink with
/// their distance from the centre. Optional step buttons move one element at a time and are
/// dimmed at the ends.
/// </summary>
public sealed class ScrollRectSnapController : Component
{
    /// <summary>The content's rest position along the axis for each snap point, index 0 first.</summary>
    public List<float> snapPositions = [];
    public float cellSizeX;
    public float cellSizeY;
    public float spacing;
    float currentCharCheckTemp;
    public Vector3 newLerpPosition;
    bool lerping;

    /// <summary>The fraction of the remaining distance covered per frame while gliding.</summary>
    public float lerpingSpeed;
    bool holdingRect;
    public float focusedElementScale;
    public float unfocusedElementsScale;

    /// <summary>The elements: entries set in the scene, then the content's children.</summary>
    public List<GameObject> listOfCharacters = [];
    public bool horizontalList;
    public GameObject? backwardButton;
    public GameObject? forwardButton;
    bool buttonPressed;
    public int currentCharacter;

    const float StepLockSeconds = 0.4f;
    const float SnapBelowSpeed = 100f;
    static readonly Color Dimmed = new(1, 1, 1, 0.3f);

    ScrollRect? scrollRect;
    bool created;
    int? requestedElement;

    int Count => snapPositions.Count;
    float Along(Vector3 p) => horizontalList ? p.X : p.Y;
    float Step => currentCharCheckTemp * 2;

    // Start, not Awake: the scene has set the grid, the scroll view and this component's fields by then.
    protected override void Start()
    {
        currentCharacter = 0;
        lerping = false;
        buttonPressed = false;

        var grid = GetComponent<GridLayoutGroup>();
        var viewport = transform.parent as RectTransform;
        scrollRect = viewport?.gameObject.GetComponent<ScrollRect>();
        if (grid != null)
        {
            if (grid.cellSize == Vector2.Zero) grid.cellSize = new Vector2(cellSizeX, cellSizeY);
            else (cellSizeX, cellSizeY) = (grid.cellSize.X, grid.cellSize.Y);
        }
        viewport?.SetSize(new Vector2(cellSizeX, cellSizeY));

        if (scrollRect != null)
        {
            scrollRect.horizontal = horizontalList;
            scrollRect.vertical = !horizontalList;
        }
        if (grid != null) TakeOverSpacing(grid);
        currentCharCheckTemp = ((horizontalList ? cellSizeX : cellSizeY) + spacing) * 0.5f;

        snapPositions = [];
        listOfCharacters ??= [];
        foreach (var child in transform.Children) listOfCharacters.Add(child.gameObject);
        var n = listOfCharacters.Count;
        if (n > 0) PlaceContentAndSnapPoints(n);
        else
        {
            if (backwardButton != null) SetButtonInactive(backwardButton);
            if (forwardButton != null) SetButtonInactive(forwardButton);
        }

        created = true;
        if (requestedElement is { } element) SnapTo(element);
    }

    void TakeOverSpacing(GridLayoutGroup grid)
    {
        if (horizontalList)
        {
            if (grid.spacing == Vector2.Zero) grid.spacing = new Vector2(spacing, 0);
            else if (grid.spacing.X != 0) spacing = grid.spacing.X;
            grid.startAxis = GridLayoutGroup.Axis.Vertical;
            grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        }
        else
        {
            if (grid.spacing == Vector2.Zero) grid.spacing = new Vector2(0, spacing);
            else if (grid.spacing.Y != 0) spacing = grid.spacing.Y;
            grid.startAxis = GridLayoutGroup.Axis.Horizontal;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        }
        grid.constraintCount = 1;
    }

    void PlaceContentAndSnapPoints(int n)
    {
        var content = rectTransform;
        float cell, length;
        if (horizontalList)
        {
            cell = cellSizeX;
            content.SetSize(new Vector2(cellSizeX * n + spacing * (n - 1), cellSizeY));
            length = content.Size.X;
            // Pushed past the first element, the scroll view brings it back to rest there.
            content.anchoredPosition = new Vector2(length - 2 * spacing, content.anchoredPosition.Y);
        }
        else
        {
            cell = cellSizeY;
            content.SetSize(new Vector2(cellSizeX, cellSizeY * n + spacing * (n - 1)));
            length = content.Size.Y;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, -(length - 2 * spacing));
        }
        var l = length * 0.5f - cell * 0.5f;
        snapPositions.Add(l);
        ScaleElement(0, focusedElementScale);
        for (var k = 1; k < n; k++)
        {
            l -= cell + spacing;
            snapPositions.Add(l);
            ScaleElement(k, unfocusedElementsScale);
        }
        // A lone element fills the view exactly, so nothing would bring it back: it rests centred now.
        if (n == 1) transform.LocalPosition = RestPosition(0);
    }

    protected override void OnDisable()
    {
        // Hiding the list ends the step lock's timer, and a release while hidden goes unseen.
        buttonPressed = false;
        holdingRect = false;
    }

    protected override void Update()
    {
        if (Count == 0) return;

        if ((Input.GetMouseButtonDown(0) || Input.GetMouseButton(0)) && !buttonPressed)
        {
            holdingRect = true;
            SetCurrentCharacter();
            newLerpPosition = transform.LocalPosition;
        }
        if (Input.GetMouseButtonUp(0)) holdingRect = false;

        var speed = scrollRect is null ? 0 : horizontalList ? scrollRect.velocity.X : scrollRect.velocity.Y;
        if (!lerping && !holdingRect && !float.IsNaN(speed) && MathF.Abs(speed) < SnapBelowSpeed) SetLerpPositionToClosestSnapPoint();
        else SetCurrentCharacter();

        ScaleAroundFocus();

        if (lerping)
        {
            var at = VectorMath.Lerp(transform.LocalPosition, newLerpPosition, lerpingSpeed);
            transform.LocalPosition = at;
            if (Vector3.Distance(at, newLerpPosition) < 1f)
            {
                transform.LocalPosition = newLerpPosition;
                if (scrollRect != null) scrollRect.velocity = Vector2.Zero;
                lerping = false;
                for (var k = 0; k < Count; k++)
                    if (k != currentCharacter) ScaleElement(k, unfocusedElementsScale);
            }
        }

        UpdateStepButtons();
    }

    void ScaleAroundFocus()
    {
        var c = currentCharacter;
        if (c < 0 || c >= Count) return;
        var p = Along(transform.LocalPosition);
        var d = horizontalList ? snapPositions[c] - p : snapPositions[c] + p;
        if (c > 0) ScaleElement(c - 1, FocusScale(d + Step));
        ScaleElement(c, FocusScale(d));
        if (c < Count - 1) ScaleElement(c + 1, FocusScale(d - Step));
    }

    /// <summary>
    /// F at no offset, falling linearly to U at one step away, and U beyond: further off, the plain
    /// formula climbs again without bound, so an element far from its rest would be drawn huge.
    /// </summary>
    float FocusScale(float offset)
    {
        var f = focusedElementScale;
        var u = unfocusedElementsScale;
        var step = MathF.Abs(2 * currentCharCheckTemp);
        if (!(MathF.Abs(offset) < step)) return u;
        return Math.Max(u, MathF.Abs(MathF.Abs(offset) * (f - u) / step - f));
    }

    void ScaleElement(int k, float scale)
    {
        var t = listOfCharacters[k].transform;
        t.LocalScale = new Vector3(scale, scale, 1);
        // Any element may come to the focus: its pictures are made for the focused size.
        t.PeakScale = Math.Max(focusedElementScale, unfocusedElementsScale);
    }

    void UpdateStepButtons()
    {
        var p = Along(transform.LocalPosition);
        var pastLast = p > snapPositions[Count - 1] + spacing * 0.5f;
        var beforeFirst = p < snapPositions[0] - spacing * 0.5f;
        // A column's first element rests with the content furthest down, so its buttons swap.
        SetStepButton(forwardButton, horizontalList ? pastLast : beforeFirst);
        SetStepButton(backwardButton, horizontalList ? beforeFirst : pastLast);
    }

    void SetStepButton(GameObject? button, bool active)
    {
        if (button is null) return;
        if (active) SetButtonActive(button);
        else SetButtonInactive(button);
    }

    /// <summary>The snap point whose window holds the content position, or -1. Windows overlap by 1 unit; the lower index wins.</summary>
    int WindowHolding(float p)
    {
        for (var i = 0; i < Count; i++)
            if (snapPositions[i] - currentCharCheckTemp - 1 < p && p <= snapPositions[i] + currentCharCheckTemp) return i;
        return -1;
    }

    /// <summary>The element resting at a snap index, and the other way round: a column runs its snap points bottom up.</summary>
    int ElementAt(int snapIndex) => horizontalList ? snapIndex : Count - 1 - snapIndex;

    void SetCurrentCharacter()
    {
        var i = WindowHolding(Along(transform.LocalPosition));
        if (i >= 0) currentCharacter = ElementAt(i);
    }

    void SetLerpPositionToClosestSnapPoint()
    {
        var i = WindowHolding(Along(transform.LocalPosition));
        if (i < 0) return;
        newLerpPosition = horizontalList ? new Vector3(snapPositions[i], 0, 0) : new Vector3(0, snapPositions[i], 0);
        lerping = true;
        currentCharacter = ElementAt(i);
    }

    /// <summary>Where the content rests with element k centred, keeping its other coordinate.</summary>
    Vector3 RestPosition(int k)
    {
        var p = transform.LocalPosition;
        var rest = snapPositions[ElementAt(k)];
        return horizontalList ? new Vector3(rest, p.Y, 0) : new Vector3(p.X, rest, 0);
    }

    public void BackwardButtonPressed()
    {
        if (currentCharacter <= 0 || buttonPressed) return;
        currentCharacter--;
        StepTo(currentCharacter);
    }

    public void ForwardButtonPressed()
    {
        if (currentCharacter >= Count - 1 || buttonPressed) return;
        currentCharacter++;
        StepTo(currentCharacter);
    }

    void StepTo(int k)
    {
        buttonPressed = true;
        newLerpPosition = RestPosition(k);
        lerping = true;
        StartCoroutine(ButtonPressed(), nameof(ButtonPressed));
    }

    /// <summary>Holds the step lock for a moment, so a double tap steps once.</summary>
    public IEnumerator ButtonPressed()
    {
        yield return new WaitForSeconds(StepLockSeconds);
        buttonPressed = false;
    }

    /// <summary>Glides to element <paramref name="index"/>, clamped to the list; asked before the list is set up, it does so once it is.</summary>
    public void SnapTo(int index)
    {
        if (!created)
        {
            requestedElement = index;
            return;
        }
        if (Count == 0) return;
        currentCharacter = Math.Clamp(index, 0, Count - 1);
        newLerpPosition = RestPosition(currentCharacter);
        lerping = true;
    }

    public void SetButtonActive(GameObject button) => SetButton(button, Color.white, true);

    public void SetButtonInactive(GameObject button) => SetButton(button, Dimmed, false);

    static void SetButton(GameObject button, Color colour, bool interactable)
    {
        if (button.GetComponent<Image>() is { } image) image.color = colour;
        if (button.GetComponent<Button>() is { } control) control.interactable = interactable;
    }
}
