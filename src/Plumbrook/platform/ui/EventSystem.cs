using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Turns the pointer (the mouse, or fingers) into UI events. A press goes to the topmost graphic under it that
/// takes hits; the event then goes to the first object from there upwards with a handler for it. Releasing on
/// the same click handler without having dragged is a click; moving past <see cref="pixelDragThreshold"/> starts
/// a drag of the nearest drag handler and cancels the click. A press on something a <see cref="TapGuard"/> still
/// holds back is neither a press nor a click. Without a live event system nothing gets clicks.
/// </summary>
public sealed class EventSystem : Behaviour
{
    const int MousePointer = -1, MaxPointers = 6;

    static readonly List<EventSystem> live = new();

    readonly PointerEventData[] pointers = new PointerEventData[MaxPointers];
    int pointerCount;
    GameObject? selected;

    /// <summary>How far, in screen pixels, a press must move to become a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The event system that handles input: the first live one.</summary>
    public static EventSystem? current => live.Count > 0 ? live[0] : null;

    /// <summary>The object that has the keyboard, such as a focused input field.</summary>
    public GameObject? currentSelectedGameObject => selected != null && !selected.destroyed ? selected : null;

    public void SetSelectedGameObject(GameObject? target)
    {
        if (selected == target) return;
        var previous = selected;
        selected = target;
        if (previous != null && !previous.destroyed) Send<IDeselectHandler>(previous, null, static (h, _) => h.OnDeselect());
        if (target != null) Send<ISelectHandler>(target, null, static (h, _) => h.OnSelect());
    }

    protected internal override void OnEnable() => live.Add(this);

    protected internal override void OnDisable()
    {
        live.Remove(this);
        // From the end: a release moves the last pointer into the freed slot, which a forward walk would skip.
        for (int i = pointerCount - 1; i >= 0; i--) Release(pointers[i], cancelled: true);
        pointerCount = 0;
    }

    protected internal override void Update()
    {
        if (current != this) return;
        ProcessMouse();
        ProcessTouches();
        ProcessWheel();
        keyboard.Update(this);
    }

    readonly KeyboardNavigation keyboard = new();

    /// <summary>The control the keyboard's Tab, arrows, Enter and Space act on, if any.</summary>
    public Selectable? keyboardFocus => keyboard.focus;

    void ProcessMouse()
    {
        var position = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) Press(MousePointer, position);
        var pointer = Find(MousePointer);
        if (pointer == null) return;
        Move(pointer, position);
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) Release(pointer, cancelled: false);
    }

    void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began) Press(touch.fingerId, touch.position);
            var pointer = Find(touch.fingerId);
            if (pointer == null) continue;
            Move(pointer, touch.position);
            if (touch.phase == TouchPhase.Ended) Release(pointer, cancelled: false);
        }
    }

    void ProcessWheel()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero) return;
        var hit = CanvasTraversal.Raycast(Input.mousePosition);
        if (hit == null) return;
        var target = FindHandler<IScrollHandler>(hit.gameObject);
        if (target == null) return;
        var data = new PointerEventData { pointerId = MousePointer, position = Input.mousePosition, scrollDelta = wheel };
        Send<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d!));
    }

    PointerEventData? Find(int id)
    {
        for (int i = 0; i < pointerCount; i++)
            if (pointers[i].pointerId == id) return pointers[i];
        return null;
    }

    void Press(int id, Vector2 position)
    {
        if (Find(id) != null || pointerCount == MaxPointers) return;
        var pointer = pointers[pointerCount] ??= new PointerEventData();
        pointerCount++;
        pointer.pointerId = id;
        pointer.position = pointer.pressPosition = position;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.pressed = true;
        pointer.eligibleForClick = true;
        var hit = CanvasTraversal.Raycast(position)?.gameObject;
        pointer.pointerPressRaycast = hit;
        keyboard.Pressed(hit);
        // Something that has only just appeared takes no press yet; dragging it still works.
        bool held = TapGuard.Holds(hit);
        var down = held ? null : FindHandler<IPointerDownHandler>(hit);
        pointer.clickTarget = held ? null : FindHandler<IPointerClickHandler>(hit);
        pointer.pointerPress = down ?? pointer.clickTarget;
        pointer.pointerDrag = FindHandler<IDragHandler>(hit);
        if (currentSelectedGameObject != null && FindHandler<ISelectHandler>(hit) != currentSelectedGameObject)
            SetSelectedGameObject(null);
        if (down != null) Send<IPointerDownHandler>(down, pointer, static (h, d) => h.OnPointerDown(d!));
    }

    void Move(PointerEventData pointer, Vector2 position)
    {
        pointer.delta = position - pointer.position;
        pointer.position = position;
        if (pointer.pointerDrag == null) return;
        if (!pointer.dragging && Vector2.Distance(position, pointer.pressPosition) >= pixelDragThreshold)
        {
            pointer.dragging = true;
            pointer.eligibleForClick = false;
            var drag = pointer.pointerDrag;
            Send<IBeginDragHandler>(drag, pointer, static (h, d) => h.OnBeginDrag(d!));
            if (pointer.pointerPress != null && pointer.pointerPress != drag)
            {
                Send<IPointerUpHandler>(pointer.pointerPress, pointer, static (h, d) => h.OnPointerUp(d!));
                pointer.pointerPress = null;
            }
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero && pointer.pointerDrag != null)
            Send<IDragHandler>(pointer.pointerDrag, pointer, static (h, d) => h.OnDrag(d!));
    }

    void Release(PointerEventData pointer, bool cancelled)
    {
        if (!pointer.pressed) return;
        pointer.pressed = false;
        if (pointer.pointerPress != null) Send<IPointerUpHandler>(pointer.pointerPress, pointer, static (h, d) => h.OnPointerUp(d!));
        if (!cancelled && pointer.eligibleForClick && pointer.clickTarget != null)
        {
            var under = FindHandler<IPointerClickHandler>(CanvasTraversal.Raycast(pointer.position)?.gameObject);
            if (under == pointer.clickTarget) Send<IPointerClickHandler>(under, pointer, static (h, d) => h.OnPointerClick(d!));
        }
        if (pointer.dragging && pointer.pointerDrag != null)
            Send<IEndDragHandler>(pointer.pointerDrag, pointer, static (h, d) => h.OnEndDrag(d!));
        pointer.dragging = false;
        pointer.pointerPress = pointer.pointerDrag = pointer.pointerPressRaycast = pointer.clickTarget = null;
        RemovePointer(pointer);
    }

    void RemovePointer(PointerEventData pointer)
    {
        int index = Array.IndexOf(pointers, pointer, 0, pointerCount);
        if (index < 0) return;
        pointerCount--;
        pointers[index] = pointers[pointerCount];
        pointers[pointerCount] = pointer;
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Calls every live handler of type T on the object; an exception is logged, the frame goes on.</summary>
    static void Send<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { call(handler, data); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    internal static void Reset() => live.Clear();
}
