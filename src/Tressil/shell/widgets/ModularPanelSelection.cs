using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Turns a row of buttons into a horizontal carousel: the child nearest the centre is drawn larger, a released
/// drag snaps a child to the centre, a tap on a side child centres it and a tap on the centred one runs its action.
/// With enough children the row loops by moving children that leave one end to the other. A row that does not loop
/// may instead be kept in view (<see cref="keepRowInView"/>).
/// </summary>
/// <remarks>
/// Three kinds of unit meet here: anchored units of the canvas (spacing, container x, velocity, 6000 and 20),
/// world units (distances from the centre indicator; 0.2, 1.5 and <see cref="f_MaxDistance"/>) and screen pixels
/// (the pointer's x). The UI's world space is screen pixels; a world unit is <see cref="CanvasUnitsPerWorldUnit"/>
/// canvas units, half the spacing of the program's rows of cards, so that the thresholds fit them: a row of five or
/// more wraps two and a half spacings out, the edge of a frame five cards wide, and a shorter row wraps half its
/// length out, which keeps it balanced about the centre.
/// </remarks>
public class ModularPanelSelection : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string CENTER_SOUND = "poplow2";
    const float CENTER_DELAY = 0.1f;
    const float LERP_DURATION = 0.15f;
    const float LERP_SPEED = 3.2f;
    const float CENTER_THRESHOLD = 0.2f;
    const float SCALE_DISTANCE = 1.5f;
    const float REBASE_THRESHOLD = 6000f;
    const float SWIPE_THRESHOLD = 20f;
    const float JUST_ENABLED_SECONDS = 0.4f;

    public int i_childCount_InfiniteScroll_Amount;
    public bool b_isSetPanelChild;
    public List<RectTransform> panelChild = new();
    public float f_addButtonScaleAmount = 1.3f;
    public int i_maxDistance = 300;
    public GameObject? childContainer;
    public GameObject? centerIndicator;
    public ScrollRect? _ParentScrollRec, _childContainerScrollRec;
    public bool initializeOnStart;
    /// <summary>
    /// A row that does not loop stays inside the carousel's rectangle: centred as a whole when it fits, otherwise
    /// moved no further than leaves its ends at the edges. The current child is then the one last chosen, wherever it
    /// sits, and it alone is drawn larger; a row that fits is not dragged.
    /// </summary>
    public bool keepRowInView;

    public float[] f_DistReposition = Array.Empty<float>();
    public float[] f_Distance = Array.Empty<float>();
    public float f_OldPosition;
    public float f_MaxDistance;
    public float f_DeltaDist, f_StorageDist;
    public int i_CurrentIndex;
    public int i_StartIndex;
    public float f_TouchPos;
    public bool b_isDragging, b_isReleased;
    public bool b_isLeft;
    public bool b_onStart;
    public float f_EndPos, f_EndPosFinal;
    public bool b_DoNotIncre;
    public int i_ScalingIndex;
    public bool b_isLooping;
    public float f_PositionChecking;
    public float childContainerStartX;
    public Coroutine? panelCheckCorr, centerLerpCorr, justEnabledResetCoroutine;
    public int curCenter;
    public bool lerping;
    public bool justEnabled = true;

    Coroutine? settleCorr;
    bool isSetUp;
    readonly List<ChildClickBehavior> behaviours = new();

    RectTransform Rect => (RectTransform)transform;
    RectTransform? Container => childContainer?.transform as RectTransform;
    float ContainerX => Container?.anchoredPosition.x ?? 0;
    bool Pinned => keepRowInView && !b_isLooping;

    /// <summary>Canvas units in a world unit of the UI: a canvas of 1920 × 1080 units is 12.8 × 7.2 world units.</summary>
    public const float CanvasUnitsPerWorldUnit = 150;

    /// <summary>Screen pixels per world unit of the UI under <paramref name="t"/>: a world unit scaled as its canvas is.</summary>
    public static float PixelsPerWorldUnit(Transform t)
    {
        float scale = t.GetComponentInParent<Canvas>() is { } canvas ? canvas.rootCanvas.scaleFactor : 1f;
        return scale * CanvasUnitsPerWorldUnit;
    }

    static float WorldX(Transform t, float perUnit) => t.position.x / perUnit;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void Start()
    {
        if (initializeOnStart) setUpPanel(0);
    }

    protected override void OnEnable()
    {
        justEnabled = true;
        if (justEnabledResetCoroutine is not null) StopCoroutine(justEnabledResetCoroutine);
        justEnabledResetCoroutine = StartCoroutine(JustEnabledReset());
        if (isSetUp && panelChild.Count > 0)
        {
            // A row kept in view is where it belongs at once, rather than sliding back from where it was left.
            if (Pinned) PlaceAt(curCenter);
            FaceTowards(curCenter);
            RestartCentring(curCenter, withDelay: true);
            DragUpdate(Vector2.zero);
        }
    }

    protected override void OnDisable()
    {
        if (_childContainerScrollRec is not null) _childContainerScrollRec.velocity = Vector2.zero;
        if (Container is { } c) c.anchoredPosition = new Vector2(childContainerStartX, c.anchoredPosition.y);
        StopAllCoroutines();
        panelCheckCorr = centerLerpCorr = justEnabledResetCoroutine = settleCorr = null;
        lerping = false;
    }

    IEnumerator JustEnabledReset()
    {
        yield return new WaitForSeconds(JUST_ENABLED_SECONDS);
        justEnabled = false;
        justEnabledResetCoroutine = null;
    }

    // ---------------- set-up ----------------

    /// <summary>Builds the carousel from its children and centres child <paramref name="center"/>; −1 centres the middle child.</summary>
    public void setUpPanel(int center = 0)
    {
        if (!b_isSetPanelChild)
        {
            panelChild.Clear();
            foreach (var t in transform)
                if (t.GetComponent<ChildClickBehavior>() is not null && t is RectTransform rt) panelChild.Add(rt);
        }
        // The container is placed at the middle child, so a carousel needs at least one.
        if (panelChild.Count == 0)
        {
            Debug.LogWarning("The carousel '" + name + "' has no children to set up.");
            return;
        }

        var scroll = GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();
        _ParentScrollRec = _childContainerScrollRec = scroll;
        scroll.onValueChanged.RemoveListener(DragUpdate);
        scroll.onValueChanged.AddListener(DragUpdate);
        scroll.vertical = false;

        if (childContainer == null) childContainer = new GameObject("Child Container", typeof(RectTransform));
        var container = (RectTransform)childContainer.transform;
        container.SetParent(transform, false);
        container.localPosition = panelChild[panelChild.Count / 2].localPosition;
        container.localScale = transform.localScale;
        container.sizeDelta = new Vector2(2, 2);

        if (centerIndicator == null) centerIndicator = new GameObject("Center Indicator", typeof(RectTransform));
        var indicator = (RectTransform)centerIndicator.transform;
        indicator.SetParent(transform, false);
        indicator.position = transform.position;
        indicator.sizeDelta = new Vector2(2, 2);

        if (GetComponent<HorizontalLayoutGroup>() is { } own)
        {
            var copy = childContainer.GetComponent<HorizontalLayoutGroup>() ?? childContainer.AddComponent<HorizontalLayoutGroup>();
            copy.padding = new RectOffset(own.padding.left, own.padding.right, own.padding.top, own.padding.bottom);
            copy.spacing = own.spacing;
            copy.childAlignment = own.childAlignment;
            copy.childControlWidth = own.childControlWidth;
            copy.childControlHeight = own.childControlHeight;
            copy.childForceExpandWidth = own.childForceExpandWidth;
            copy.childForceExpandHeight = own.childForceExpandHeight;
            DestroyImmediate(own);
            indicator.position = transform.position;
        }

        for (int i = 0; i < panelChild.Count; i++)
        {
            var child = panelChild[i];
            child.SetParent(container, true);
            var b = ChildOf(child);
            if (child.GetComponent<Button>() is null) child.gameObject.AddComponent<Button>();
            b.i_childIndex = i;
            b.ButtonSetup();
        }
        SizeByContainerGroup(container);
        for (int i = 0; i < panelChild.Count; i++) panelChild[i].anchoredPosition = new Vector2(i * i_maxDistance, 0);

        scroll.content = container;
        SetLoopingAndDistances(scroll);
        isSetUp = true;

        if (center == -1) center = panelChild.Count / 2;
        if (Pinned)
        {
            scroll.horizontal = !RowFits;
            curCenter = i_CurrentIndex = Math.Clamp(center, 0, panelChild.Count - 1);
            PlaceAt(curCenter);
        }
        b_isLeft = false;
        DragUpdate(Vector2.zero);
        FaceTowards(center);
        RestartDriftCheck();
        RestartCentring(center, withDelay: false);
        childContainerStartX = 0;
    }

    /// <summary>
    /// The copied row group sizes the children once and is then switched off: layout here runs every frame and
    /// would otherwise undo the carousel's own placing and wrap-around.
    /// </summary>
    static void SizeByContainerGroup(RectTransform container)
    {
        if (container.GetComponent<HorizontalLayoutGroup>() is not { } group) return;
        group.enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(container);
        group.enabled = false;
    }

    ChildClickBehavior ChildOf(RectTransform child) =>
        child.GetComponent<ChildClickBehavior>() ?? throw new InvalidOperationException("A carousel child needs a " + nameof(ChildClickBehavior) + ": " + child.name);

    void SetLoopingAndDistances(ScrollRect scroll)
    {
        int count = panelChild.Count;
        b_isLooping = count >= i_childCount_InfiniteScroll_Amount;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        if (!b_isLooping) scroll.inertia = false;
        f_DistReposition = new float[count];
        f_Distance = new float[count];
        f_MaxDistance = Screen.width > Screen.height ? Math.Min(count, 5) : Math.Min(count + 1, 5);
        behaviours.Clear();
        foreach (var c in panelChild) behaviours.Add(ChildOf(c));
    }

    /// <summary>Re-collects the children a screen put directly under the carousel and centres child 0.</summary>
    public void UpdateChildren()
    {
        if (childContainer == null || centerIndicator == null || _childContainerScrollRec is null) return;
        if (panelCheckCorr is not null) StopCoroutine(panelCheckCorr);
        if (centerLerpCorr is not null) StopCoroutine(centerLerpCorr);
        panelCheckCorr = centerLerpCorr = null;
        lerping = false;
        _childContainerScrollRec.velocity = Vector2.zero;
        var container = (RectTransform)childContainer.transform;
        container.anchoredPosition = new Vector2(childContainerStartX, container.anchoredPosition.y);

        panelChild.Clear();
        foreach (var t in transform)
            if (t.name != childContainer.name && t.name != centerIndicator.name && t is RectTransform rt) panelChild.Add(rt);

        for (int i = 0; i < panelChild.Count; i++)
        {
            var child = panelChild[i];
            if (child.GetComponent<Button>() is null) child.gameObject.AddComponent<Button>();
            var b = ChildOf(child);
            b.i_childIndex = i;
            b.ButtonSetup();
            child.SetParent(container, true);
            b.SetItemIconToOriginalScale();
            b.b_isOnCenter = false;
            child.anchoredPosition = new Vector2(i * i_maxDistance, 0);
        }

        SetLoopingAndDistances(_childContainerScrollRec);
        if (Pinned && panelChild.Count > 0)
        {
            _childContainerScrollRec.horizontal = !RowFits;
            curCenter = i_CurrentIndex = 0;
            PlaceAt(0);
        }
        b_isLeft = false;
        DragUpdate(Vector2.zero);
        if (gameObject.activeInHierarchy && panelChild.Count > 0)
        {
            RestartDriftCheck();
            RestartCentring(0, withDelay: false);
        }
    }

    // ---------------- taps ----------------

    /// <summary>A tap on a child: the centred child runs its action; another is scrolled to the centre.</summary>
    public void MoveButtonToCenter(int i_ChoiceIndex)
    {
        if (i_ChoiceIndex < 0 || i_ChoiceIndex >= behaviours.Count) return;
        var b = behaviours[i_ChoiceIndex];
        if (b.b_isOnCenter)
        {
            b.ButtonOnClickBehavior();
            return;
        }
        i_CurrentIndex = i_ChoiceIndex;
        FaceTowards(i_ChoiceIndex);
        RestartCentring(i_ChoiceIndex, withDelay: true);
    }

    /// <summary>
    /// The row's direction becomes that of the move to child <paramref name="index"/>. After a released drag the
    /// position updates keep the drag's direction (its snap may run back a little), so a tap or a re-centring that
    /// moved the row the other way would wrap no child round and leave the far side of the row empty. A row just
    /// laid out, from its first child rightwards, is first taken as moving right, so that the children past the wrap
    /// distance go round to the left of the first child whatever way the row went before.
    /// </summary>
    void FaceTowards(int index)
    {
        float from = ContainerX, to = TargetX(index);
        if (to < from) b_isLeft = true;
        else if (to > from) b_isLeft = false;
    }

    /// <summary>Every child not centred, its icon at its recorded size.</summary>
    public void ResetAllButtonSize()
    {
        foreach (var b in behaviours)
        {
            b.b_isOnCenter = false;
            b.SetItemIconToOriginalScale();
        }
    }

    // ---------------- position update ----------------

    /// <summary>Runs at every change of the scroll position: wrap-around, the nearest child, icon sizes.</summary>
    public void DragUpdate(Vector2 _)
    {
        if (!isSetUp || childContainer == null || centerIndicator == null) return;
        int count = panelChild.Count;
        foreach (var b in behaviours) b.buttonCenterBehavior.Invoke();

        float perUnit = PixelsPerWorldUnit(transform);
        float indicatorX = WorldX(centerIndicator.transform, perUnit);
        for (int i = 0; i < count; i++)
        {
            var child = panelChild[i];
            float r = indicatorX - WorldX(child, perUnit);
            f_DistReposition[i] = r;
            f_Distance[i] = Math.Abs(r);
            if (!b_isLooping) continue;
            if (r >= f_MaxDistance && b_isLeft) child.anchoredPosition += new Vector2(i_maxDistance * count, 0);
            if (r <= -f_MaxDistance && !b_isLeft) child.anchoredPosition -= new Vector2(i_maxDistance * count, 0);
        }

        float m = count == 0 ? 0 : f_Distance.Min();
        float x = ContainerX;
        for (int i = 0; i < count; i++)
        {
            if (f_Distance[i] < CENTER_THRESHOLD || (b_onStart && i == i_ScalingIndex))
            {
                b_onStart = false;
                i_ScalingIndex = i;
                if (x < f_OldPosition && (!b_isReleased || b_isLeft)) b_isLeft = true;
                else if (x > f_OldPosition && (!b_isReleased || !b_isLeft)) b_isLeft = false;
                behaviours[i].buttonCenterBehavior.Invoke();
            }
            if (f_Distance[i] == m && (!Pinned || b_isDragging || settleCorr is not null)) i_CurrentIndex = i;
        }
        f_OldPosition = x;

        ScaleIcons(indicatorX, perUnit);
    }

    void ScaleIcons(float indicatorX, float perUnit)
    {
        for (int i = 0; i < panelChild.Count; i++)
        {
            var b = behaviours[i];
            if (Pinned)
            {
                bool current = i == curCenter;
                if (b.itemIcon is { } own) own.sizeDelta = b.OriginalItemIconSizeDelta * (current ? f_addButtonScaleAmount : 1);
                if (!current) b.b_isOnCenter = false;
                else if (lerping || justEnabled) b.b_isOnCenter = true;
                else b.SetOnCenter();
                b.buttonCenterBehavior.Invoke();
                continue;
            }
            float s = Math.Abs(WorldX(panelChild[i], perUnit) - indicatorX).Fit(0, SCALE_DISTANCE, f_addButtonScaleAmount, 1);
            if (b.itemIcon is { } icon) icon.sizeDelta = b.OriginalItemIconSizeDelta * s;
            if (!b.IsItemIconOriginalScale())
            {
                if (lerping || justEnabled) b.b_isOnCenter = true;
                else b.SetOnCenter();
            }
            else b.b_isOnCenter = false;
            b.buttonCenterBehavior.Invoke();
        }
    }

    // ---------------- centring ----------------

    void RestartCentring(int index, bool withDelay)
    {
        if (centerLerpCorr is not null) StopCoroutine(centerLerpCorr);
        centerLerpCorr = null;
        if (!gameObject.activeInHierarchy) return;
        centerLerpCorr = StartCoroutine(CenterLerp(index, withDelay));
    }

    IEnumerator CenterLerp(int index, bool withDelay)
    {
        if (!justEnabled) PlayCenterSound();
        lerping = true;
        if (withDelay) yield return new WaitForSeconds(CENTER_DELAY);
        var container = Container!;
        _childContainerScrollRec!.velocity = Vector2.zero;
        float start = Time.time;
        while (Time.time - start < LERP_DURATION)
        {
            float elapsed = Time.time - start;
            float x = container.anchoredPosition.x;
            container.anchoredPosition = new Vector2(Mathf.Lerp(x, TargetX(index), Math.Min(1f, elapsed * LERP_SPEED)), container.anchoredPosition.y);
            i_CurrentIndex = curCenter = index;
            behaviours[index].b_isOnCenter = true;
            yield return null;
        }
        container.anchoredPosition = new Vector2(TargetX(index), container.anchoredPosition.y);
        foreach (var b in behaviours) b.buttonCenterBehavior.Invoke();
        lerping = false;
        centerLerpCorr = null;
        // The scroll view reports a move only once it has a position to compare with; a long first frame can
        // end the centring before that, so the final position is evaluated here as well.
        DragUpdate(Vector2.zero);
    }

    /// <summary>The container's x that brings child <paramref name="index"/> to the centre, or as near as a row kept in view allows.</summary>
    float TargetX(int index)
    {
        float x = -panelChild[index].anchoredPosition.x;
        if (!Pinned) return x;
        var (first, last) = RowExtent();
        float half = Rect.rect.width / 2;
        if (last - first <= 2 * half) return -(first + last) / 2;
        return Math.Clamp(x, half - last, -half - first);
    }

    /// <summary>The row's left and right edges in the container, with room for a child drawn larger at either end.</summary>
    (float first, float last) RowExtent()
    {
        RectTransform a = panelChild[0], b = panelChild[^1];
        return (a.anchoredPosition.x - Width(0) * f_addButtonScaleAmount / 2, b.anchoredPosition.x + Width(panelChild.Count - 1) * f_addButtonScaleAmount / 2);
    }

    /// <summary>A child's width as drawn when not current: a child that grows itself is measured at its recorded size.</summary>
    float Width(int i) =>
        ReferenceEquals(behaviours[i].itemIcon, panelChild[i]) ? behaviours[i].OriginalItemIconSizeDelta.x : panelChild[i].rect.width;

    bool RowFits
    {
        get
        {
            var (first, last) = RowExtent();
            return last - first <= Rect.rect.width;
        }
    }

    void PlaceAt(int index)
    {
        if (Container is { } c) c.anchoredPosition = new Vector2(TargetX(index), c.anchoredPosition.y);
    }

    static void PlayCenterSound() => AudioManager.instance?.PlayAudioClip(CENTER_SOUND);

    /// <summary>Waits 0.2 s, then centres the middle child. Available to scenes.</summary>
    public IEnumerator BeginningScroll()
    {
        yield return new WaitForSeconds(0.2f);
        RestartCentring(panelChild.Count / 2, withDelay: false);
    }

    /// <summary>One pass of the icon sizing, then one frame. Available to scenes.</summary>
    public IEnumerator ScaleInitial()
    {
        if (isSetUp && centerIndicator != null)
        {
            float perUnit = PixelsPerWorldUnit(transform);
            ScaleIcons(WorldX(centerIndicator.transform, perUnit), perUnit);
        }
        yield return null;
    }

    // ---------------- swipe ----------------

    public void StartDrag()
    {
        i_StartIndex = i_CurrentIndex;
        f_OldPosition = f_StorageDist = ContainerX;
        f_TouchPos = Input.mousePosition.x;
        b_isDragging = true;
        b_DoNotIncre = b_isReleased = false;
        if (gameObject.activeInHierarchy) StartCoroutine(FirstFrameOfDrag());
    }

    IEnumerator FirstFrameOfDrag()
    {
        b_onStart = true;
        yield return new WaitForSeconds(Time.deltaTime);
        f_EndPos = ContainerX;
    }

    public void OnDrag() { }

    public void EndDrag()
    {
        b_isDragging = false;
        b_isReleased = true;
        float x = ContainerX;
        f_DeltaDist = Math.Abs(x - f_StorageDist);
        f_EndPosFinal = x;
        // The two container positions are compared with the pointer's screen x as plain numbers.
        bool sameSide = (f_EndPos < f_TouchPos && f_EndPosFinal < f_TouchPos) || (f_EndPos > f_TouchPos && f_EndPosFinal > f_TouchPos);
        b_DoNotIncre = !(sameSide && f_EndPosFinal < f_EndPos && f_EndPos - f_EndPosFinal >= SWIPE_THRESHOLD);
        if (!gameObject.activeInHierarchy) return;
        if (settleCorr is not null) StopCoroutine(settleCorr);
        settleCorr = StartCoroutine(Settle());
    }

    IEnumerator Settle()
    {
        var scroll = _childContainerScrollRec;
        while (scroll is not null && (scroll.velocity.x > i_maxDistance || scroll.velocity.x < -i_maxDistance)) yield return null;
        int count = panelChild.Count;
        if (count > 0 && i_CurrentIndex == i_StartIndex && f_DeltaDist <= i_maxDistance && !b_DoNotIncre)
        {
            float pointer = Input.mousePosition.x;
            if (pointer > f_TouchPos) i_CurrentIndex = i_CurrentIndex == 0 ? count - 1 : i_CurrentIndex - 1;
            else if (pointer < f_TouchPos) i_CurrentIndex = i_CurrentIndex == count - 1 ? 0 : i_CurrentIndex + 1;
        }
        settleCorr = null;
        if (count > 0) RestartCentring(i_CurrentIndex, withDelay: false);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) { if (isSetUp) StartDrag(); }
    void IDragHandler.OnDrag(PointerEventData e) => OnDrag();
    void IEndDragHandler.OnEndDrag(PointerEventData e) { if (isSetUp) EndDrag(); }

    // ---------------- drift check ----------------

    void RestartDriftCheck()
    {
        if (panelCheckCorr is not null) StopCoroutine(panelCheckCorr);
        panelCheckCorr = gameObject.activeInHierarchy ? StartCoroutine(DriftCheck()) : null;
    }

    /// <summary>
    /// Re-bases a row that has come to rest far out, so that looping for a long time never runs the
    /// container's x into large numbers; the current child stays where it is on screen.
    /// </summary>
    IEnumerator DriftCheck()
    {
        f_PositionChecking = ContainerX;
        while (true)
        {
            var container = Container;
            var scroll = _childContainerScrollRec;
            if (container is not null && scroll is not null)
            {
                float x = container.anchoredPosition.x;
                if (x == f_PositionChecking && Math.Abs(x) > REBASE_THRESHOLD && scroll.velocity.x > -10 && scroll.velocity.x < 10 && !b_isDragging)
                {
                    container.anchoredPosition = new Vector2(0, container.anchoredPosition.y);
                    int current = Math.Clamp(i_CurrentIndex, 0, panelChild.Count - 1);
                    for (int k = current; k < panelChild.Count; k++) panelChild[k].anchoredPosition = new Vector2((k - current) * i_maxDistance, 0);
                    for (int k = current; k >= 0; k--) panelChild[k].anchoredPosition = new Vector2(-(current - k) * i_maxDistance, 0);
                }
                f_PositionChecking = container.anchoredPosition.x;
            }
            yield return null;
        }
    }

    // ---------------- sample ----------------

    /// <summary>A looping carousel of eight sample panels under <paramref name="parent"/>, set up at its first frame.</summary>
    public static ModularPanelSelection BuildSample(Transform parent)
    {
        var holder = UIFactory.Node("PanelCarouselSample", parent);
        holder.SetActive(false);
        holder.Place(Vector2.zero, new Vector2(1000, 420));
        var mask = UIFactory.Panel("CarouselBackground", holder.transform, new Color(0.102f, 0.141f, 0.239f));
        mask.gameObject.AddComponent<RectMask2D>();

        var go = UIFactory.Stretched("PanelCarousel", mask.transform);
        // A graphic of its own lets the whole row be dragged, gaps included.
        go.AddComponent<Image>().color = Color.clear;
        var carousel = go.AddComponent<ModularPanelSelection>();
        carousel.i_maxDistance = 340;
        carousel.f_addButtonScaleAmount = 1.35f;
        carousel.i_childCount_InfiniteScroll_Amount = 5;
        carousel.initializeOnStart = true;

        var accent = new Color(0.282f, 0.690f, 0.847f);
        for (int i = 0; i < 8; i++)
        {
            var button = UIFactory.Button("Panel" + (i + 1), go.transform, "", new Color(0.129f, 0.173f, 0.286f), Color.white);
            button.gameObject.Place(new Vector2(i * 340, 0), new Vector2(220, 300));
            var icon = UIFactory.Panel("Icon", button.transform, accent, stretch: false, sprite: Sprites.Circle(128));
            icon.raycastTarget = false;
            icon.gameObject.Place(new Vector2(0, 30), new Vector2(120, 120));
            var label = button.GetComponentInChildren<Text>(true)!;
            label.text = "Panel " + (i + 1);
            label.fontSize = 34;
            label.alignment = TextAnchor.LowerCenter;
            ((RectTransform)label.transform).offsetMin = new Vector2(0, 24);
            var child = button.gameObject.AddComponent<ChildClickBehavior>();
            child.itemIcon = icon.rectTransform;
            child.OriginalItemIconSizeDelta = icon.rectTransform.sizeDelta;
        }
        holder.SetActive(true);
        return carousel;
    }
}

/// <summary>One child of a <see cref="ModularPanelSelection"/>: its index, its centred flag, its icon and its events.</summary>
public class ChildClickBehavior : MonoBehaviour
{
    public int i_childIndex;
    public bool b_isOnCenter;
    /// <summary>The child's action; screens keep their listener in <see cref="OnClickButtonAction"/> to swap it later.</summary>
    public EngineEvent buttonClickFunction = new();
    /// <summary>Raised whenever the carousel re-evaluates its children.</summary>
    public EngineEvent buttonCenterBehavior = new();
    public Button? buttonComponent;
    /// <summary>The rectangle that grows at the centre; the child's own when none is set.</summary>
    public RectTransform? itemIcon;
    public Action? OnClickButtonAction;

    public Vector2 OriginalItemIconSizeDelta { get; set; }

    protected override void Awake()
    {
        itemIcon ??= transform as RectTransform;
        if (itemIcon is not null && OriginalItemIconSizeDelta == Vector2.zero) OriginalItemIconSizeDelta = itemIcon.sizeDelta;
    }

    /// <summary>The button's only click listener becomes the carousel's tap on this child.</summary>
    public void ButtonSetup()
    {
        buttonComponent = GetComponent<Button>();
        if (buttonComponent is null) return;
        buttonComponent.onClick.RemoveAllListeners();
        buttonComponent.onClick.AddListener(() => transform.parent?.GetComponentInParent<ModularPanelSelection>()?.MoveButtonToCenter(i_childIndex));
    }

    public void ButtonOnClickBehavior() => buttonClickFunction.Invoke();

    public void SetOnCenter()
    {
        if (b_isOnCenter) return;
        AudioManager.instance?.PlayAudioClip(ModularPanelSelection.CENTER_SOUND);
        b_isOnCenter = true;
    }

    public void SetItemIconToOriginalScale()
    {
        if (itemIcon is not null) itemIcon.sizeDelta = OriginalItemIconSizeDelta;
    }

    public bool IsItemIconOriginalScale() =>
        itemIcon is null || (itemIcon.sizeDelta - OriginalItemIconSizeDelta).sqrMagnitude < 1e-10f;
}
